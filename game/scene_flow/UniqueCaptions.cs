namespace Fretline.Game.SceneFlow;

/// <summary>Captions for lines that a script clicks by name: each name as shown, made different from the others and from captions already on the screen.</summary>
public static class UniqueCaptions
{
    /// <summary>A caption for each name, in order: the name itself, or, where it is empty or taken, the name with <paramref name="tell"/> of its index (" (track 3)"), then a number.</summary>
    public static string[] For(IReadOnlyList<string> names, IEnumerable<string> taken, Func<int, string> tell)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(taken);
        ArgumentNullException.ThrowIfNull(tell);
        var used = new HashSet<string>(taken, StringComparer.Ordinal);
        var repeated = names.GroupBy(static n => n, StringComparer.Ordinal).Where(static g => g.Count() > 1).Select(static g => g.Key).ToHashSet(StringComparer.Ordinal);
        var captions = new string[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i].Trim();
            var caption = name.Length > 0 && !repeated.Contains(names[i]) && !used.Contains(name) ? name : $"{name}{tell(i)}".Trim();
            for (var n = 2; !used.Add(caption); n++)
                caption = $"{name}{tell(i)} {n}".Trim();
            captions[i] = caption;
        }
        return captions;
    }
}

namespace Fretline.Platform.Files;

/// <summary>The captions of the file browser's lines: a name as written, a long one shortened with an ellipsis in the middle, keeping its start and its end and, where names shown together would read alike, the part that tells them apart.</summary>
public static class FileBrowserCaptions
{
    /// <summary>Most characters of a caption, where the names allow it.</summary>
    public const int MaxChars = 56;

    private const int Head = 14;
    private const int Tail = 12;
    private const int Context = 6;

    /// <summary>A caption for each name, in order; names that differ get captions that differ.</summary>
    public static string[] For(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var captions = new string[names.Count];
        for (var i = 0; i < names.Count; i++)
            captions[i] = Shorten(names[i]);
        foreach (var group in Clashes(names, captions))
        {
            foreach (var i in group)
                captions[i] = Distinct(names[i], group.Where(j => j != i).Select(j => names[j]));
        }
        // Where even that reads alike (names that differ in several far-apart places), the whole name is shown.
        foreach (var group in Clashes(names, captions))
        {
            foreach (var i in group)
                captions[i] = names[i];
        }
        return captions;
    }

    /// <summary>A name as one caption of at most <see cref="MaxChars"/>: its start and its end (where the extension is).</summary>
    public static string Shorten(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length <= MaxChars ? name : string.Concat(name.AsSpan(0, MaxChars - 20), "…", name.AsSpan(name.Length - 19));
    }

    private static List<int[]> Clashes(IReadOnlyList<string> names, string[] captions) =>
        [.. Enumerable.Range(0, names.Count)
            .GroupBy(i => captions[i], StringComparer.Ordinal)
            .Where(g => g.Select(i => names[i]).Distinct(StringComparer.Ordinal).Count() > 1)
            .Select(g => g.ToArray())];

    // The start, the stretch where the name parts from the others, and the end, each gap an ellipsis.
    private static string Distinct(string name, IEnumerable<string> others)
    {
        var from = 0;
        var to = 0;
        foreach (var other in others)
        {
            var prefix = name.AsSpan().CommonPrefixLength(other);
            from = Math.Max(from, prefix);
            to = Math.Max(to, name.Length - CommonSuffixLength(name, other, prefix));
        }
        // The stretch begins a few characters before the first difference and runs on as far as the caption has room.
        var start = Math.Max(Head, from - Context);
        var end = Math.Min(name.Length - Tail, start + MaxChars - Head - Tail - 2);
        if (end < to && to - from <= end - start)
            (start, end) = (Math.Max(Head, to - (end - start)), to);
        if (start >= end)
            return name;
        var caption = name[..Head] + (start > Head ? "…" : "") + name[start..end] + (end < name.Length - Tail ? "…" : "") + name[^Tail..];
        return caption.Length < name.Length ? caption : name;
    }

    private static int CommonSuffixLength(string a, string b, int prefix)
    {
        var n = 0;
        while (n < a.Length - prefix && n < b.Length - prefix && a[^(n + 1)] == b[^(n + 1)])
            n++;
        return n;
    }
}

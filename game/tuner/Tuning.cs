namespace Fretline.Game.Tuner;

/// <summary>The open strings the tuner matches, lowest first, each at its place in the row of string names.</summary>
public sealed class Tuning
{
    /// <summary>x of the six string places from the lowest string, in scene units; every tuning uses the same row.</summary>
    public static IReadOnlyList<float> Places { get; } = [-6.7f, -5.79f, -4.846f, -3.926f, -2.92f, -2.01f];

    /// <summary>E2 A2 D3 G3 B3 E4.</summary>
    public static Tuning Standard { get; } = new("Standard", "E2", "A2", "D3", "G3", "B3", "E4");

    /// <summary>A tuning of six open strings named by their notes, lowest first; each note name must be one of the tuner's table.</summary>
    public Tuning(string name, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.Length != Places.Count)
            throw new ArgumentException($"a tuning has {Places.Count} strings, not {notes.Length}", nameof(notes));
        Name = name;
        var strings = new OpenString[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            if (!NoteFreqency.ScienceNotationDic.ContainsKey(notes[i]))
                throw new ArgumentException($"\"{notes[i]}\" is not a note of the tuner's table", nameof(notes));
            strings[i] = new OpenString(notes[i], Places[i]);
        }
        Strings = strings;
    }

    /// <summary>The tuning's name.</summary>
    public string Name { get; }

    /// <summary>The open strings, lowest first.</summary>
    public IReadOnlyList<OpenString> Strings { get; }
}

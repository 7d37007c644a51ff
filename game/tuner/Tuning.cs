namespace Fretline.Game.Tuner;

/// <summary>The open strings the tuner matches, lowest first, each at its place in the row of string names.</summary>
public sealed class Tuning
{
    /// <summary>x of the six string places from the lowest string, in scene units; every tuning uses the same row.</summary>
    public static IReadOnlyList<float> Places { get; } = [-6.7f, -5.79f, -4.846f, -3.926f, -2.92f, -2.01f];

    /// <summary>E2 A2 D3 G3 B3 E4.</summary>
    public static Tuning Standard { get; } = new("Standard", "E2", "A2", "D3", "G3", "B3", "E4");

    /// <summary>D2 A2 D3 G3 B3 E4: the low string a whole tone down.</summary>
    public static Tuning DropD { get; } = new("Drop D", "D2", "A2", "D3", "G3", "B3", "E4");

    /// <summary>D#2 G#2 C#3 F#3 A#3 D#4: every string a semitone down.</summary>
    public static Tuning HalfStepDown { get; } = new("Half-step down", "D_2", "G_2", "C_3", "F_3", "A_3", "D_4");

    /// <summary>D2 A2 D3 G3 A3 D4.</summary>
    public static Tuning Dadgad { get; } = new("DADGAD", "D2", "A2", "D3", "G3", "A3", "D4");

    /// <summary>D2 G2 D3 G3 B3 D4: the open strings sound a G major chord.</summary>
    public static Tuning OpenG { get; } = new("Open G", "D2", "G2", "D3", "G3", "B3", "D4");

    /// <summary>D2 A2 D3 F#3 A3 D4: the open strings sound a D major chord.</summary>
    public static Tuning OpenD { get; } = new("Open D", "D2", "A2", "D3", "F_3", "A3", "D4");

    /// <summary>The tunings the tuner offers, in the order its button steps through them.</summary>
    public static IReadOnlyList<Tuning> All { get; } = [Standard, DropD, HalfStepDown, Dadgad, OpenG, OpenD];

    /// <summary>A tuning of six open strings named by their notes, lowest first, in the note table's spelling ("F#3") or the note enumeration's ("F_3").</summary>
    public Tuning(string name, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.Length != Places.Count)
            throw new ArgumentException($"a tuning has {Places.Count} strings, not {notes.Length}", nameof(notes));
        Name = name;
        var strings = new OpenString[notes.Length];
        var notesIndex = new int[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            var note = notes[i].Replace('_', '#');
            if (!NoteFreqency.ScienceNotationDic.ContainsKey(note))
                throw new ArgumentException($"\"{notes[i]}\" is not a note of the tuner's table", nameof(notes));
            strings[i] = new OpenString(note, Places[i]);
            notesIndex[i] = Array.IndexOf(NoteFreqency._scienceNotation, note);
            if (i > 0 && notesIndex[i] <= notesIndex[i - 1])
                throw new ArgumentException($"the strings of a tuning rise from the lowest: \"{notes[i]}\" is not above \"{notes[i - 1]}\"", nameof(notes));
        }
        // The outer windows reach two and a half semitones beyond the outer strings, inside the table.
        if (notesIndex[0] < 3 || notesIndex[^1] > NoteFreqency._scienceNotation.Length - 4)
            throw new ArgumentException($"the strings of a tuning lie from {NoteFreqency._scienceNotation[3]} to {NoteFreqency._scienceNotation[^4]}", nameof(notes));
        Strings = strings;
        Notes = notesIndex;
        Caption = $"Tuning: {name} ({string.Join(' ', strings.Select(static s => s.Letter))})";
    }

    /// <summary>The tuning's name.</summary>
    public string Name { get; }

    /// <summary>The open strings, lowest first.</summary>
    public IReadOnlyList<OpenString> Strings { get; }

    /// <summary>The open strings' notes as <see cref="BasicUsage.Note"/> values, lowest first.</summary>
    public IReadOnlyList<int> Notes { get; }

    /// <summary>The button caption that names the tuning and its notes: "Tuning: Standard (E A D G B E)".</summary>
    public string Caption { get; }

    /// <summary>The offered tuning of that name (any case), or null.</summary>
    public static Tuning? Find(string? name)
    {
        foreach (var tuning in All)
        {
            if (string.Equals(tuning.Name, name, StringComparison.OrdinalIgnoreCase))
                return tuning;
        }
        return null;
    }

    /// <summary>The offered tuning after this one, back to the first after the last.</summary>
    public Tuning Next()
    {
        var at = -1;
        for (var i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i], this))
                at = i;
        }
        return All[(at + 1) % All.Count];
    }
}

using Fretline.Platform.Music;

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
    public static Tuning HalfStepDown { get; } = new("Half-step down", "D#2", "G#2", "C#3", "F#3", "A#3", "D#4");

    /// <summary>D2 A2 D3 G3 A3 D4.</summary>
    public static Tuning Dadgad { get; } = new("DADGAD", "D2", "A2", "D3", "G3", "A3", "D4");

    /// <summary>D2 G2 D3 G3 B3 D4: the open strings sound a G major chord.</summary>
    public static Tuning OpenG { get; } = new("Open G", "D2", "G2", "D3", "G3", "B3", "D4");

    /// <summary>D2 A2 D3 F#3 A3 D4: the open strings sound a D major chord.</summary>
    public static Tuning OpenD { get; } = new("Open D", "D2", "A2", "D3", "F#3", "A3", "D4");

    /// <summary>The tunings the tuner offers, in the order its button steps through them.</summary>
    public static IReadOnlyList<Tuning> All { get; } = [Standard, DropD, HalfStepDown, Dadgad, OpenG, OpenD];

    /// <summary>A tuning of six open strings named by their notes, lowest first ("F#3", "F_3" or "Gb3"), each a note of the tuner's table.</summary>
    public Tuning(string name, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.Length != Places.Count)
            throw new ArgumentException($"a tuning has {Places.Count} strings, not {notes.Length}", nameof(notes));
        Name = name;
        var pitches = new Pitch[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            if (!Pitch.TryParse(notes[i], out pitches[i]) || NoteFreqency.IndexOf(pitches[i]) < 0)
                throw new ArgumentException($"\"{notes[i]}\" is not a note of the tuner's table", nameof(notes));
            if (i > 0 && pitches[i] <= pitches[i - 1])
                throw new ArgumentException($"the strings of a tuning rise from the lowest: \"{notes[i]}\" is not above \"{notes[i - 1]}\"", nameof(notes));
        }
        // The outer windows reach two and a half semitones beyond the outer strings, inside the table.
        var names = NoteFreqency._scienceNotation;
        if (NoteFreqency.IndexOf(pitches[0]) < 3 || NoteFreqency.IndexOf(pitches[^1]) > names.Length - 4)
            throw new ArgumentException($"the strings of a tuning lie from {names[3]} to {names[^4]}", nameof(notes));
        Pitches = pitches;
        Notes = [.. pitches.Select(NoteFreqency.IndexOf)];
        Strings = [.. pitches.Select(static (p, i) => new OpenString(p, Places[i]))];
        Caption = $"Tuning: {name} ({string.Join(' ', pitches.Select(static p => p.Letter))})";
    }

    /// <summary>The tuning's name.</summary>
    public string Name { get; }

    /// <summary>The open strings, lowest first.</summary>
    public IReadOnlyList<OpenString> Strings { get; }

    /// <summary>The open strings' notes, lowest first.</summary>
    public IReadOnlyList<Pitch> Pitches { get; }

    /// <summary>The open strings' notes as <see cref="BasicUsage.Note"/> values, lowest first.</summary>
    public IReadOnlyList<int> Notes { get; }

    /// <summary>The button caption that names the tuning and its notes: "Tuning: Standard (E A D G B E)".</summary>
    public string Caption { get; }

    /// <summary>The open note of a string as the board numbers them: 1 the highest to 6 the lowest.</summary>
    public Pitch OpenPitch(int stringNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stringNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stringNumber, Pitches.Count);
        return Pitches[Pitches.Count - stringNumber];
    }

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

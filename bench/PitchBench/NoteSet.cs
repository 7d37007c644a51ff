namespace Fretline.Bench.Pitch;

/// <summary>Which notes of each timbre the bench makes, by MIDI number, and how long each is held, in seconds; a set other than the scale names its files with <paramref name="Suffix"/>.</summary>
public sealed record NoteSet(string Suffix, int Lowest, int Highest, double Held)
{
    /// <summary>Every semitone E2–E6, held 1.5 s.</summary>
    public static readonly NoteSet Scale = new("", Rendered.Lowest, Rendered.Highest, 1.5);

    /// <summary>F#2 to G3, the notes within a tenth of twice or three times a mains line, held 4 s: long enough to decay well into the hum.</summary>
    public static readonly NoteSet Long = new("-long", 42, 55, 4.0);

    /// <summary>Seconds from one note's start to the next in a rendered file.</summary>
    public double Spacing => Held + 0.5;

    /// <summary>Seconds kept of each note: its held part and the damped end after it.</summary>
    public double Length => Held + 0.1;
}

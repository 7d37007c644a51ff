namespace Fretline.Platform.Chords;

/// <summary>What the judge makes of one due note: whether it sounds now, when it was last struck and how strong it is beside the loudest note heard.</summary>
/// <param name="Heard">The note's own partials sound now, beyond what the other notes explain.</param>
/// <param name="StruckAt">When the note was last heard struck, on the clock of the samples fed in (seconds); negative infinity when never.</param>
/// <param name="Strength">What the note's partials hold beside the loudest note's, 0 to 1.</param>
public readonly record struct NoteHearing(bool Heard, double StruckAt, float Strength)
{
    /// <summary>The note was struck at or after a moment in seconds.</summary>
    public bool StruckSince(double moment) => StruckAt >= moment;

    /// <summary>The note sounds now and was struck at or after a moment in seconds: a new note played.</summary>
    public bool PlayedSince(double moment) => Heard && StruckAt >= moment;
}

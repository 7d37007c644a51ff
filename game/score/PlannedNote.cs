namespace Fretline.Game.Score;

/// <summary>
/// One note of a measure as the board places it, its hand records already checked: its length in beats, the
/// plucked string (0 for none), the fretting hand's string (0 for none), fret, pitch and finger, and how the log
/// names it: "E3 (string 4, fret 2)".
/// </summary>
public readonly record struct PlannedNote(float Time, int RightString, int LeftString, int Fret, string? Pitch, string Finger, string Label)
{
    /// <summary>A note that places no marker.</summary>
    public static PlannedNote Nothing { get; } = new(0, 0, 0, 0, null, "", "");

    /// <summary>Whether the note places a marker on either hand.</summary>
    public bool Places => RightString > 0 || LeftString > 0;
}

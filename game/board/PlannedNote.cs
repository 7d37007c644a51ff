namespace Fretline.Game.Board;

/// <summary>
/// One note of a measure as the spawner places it, its hand records already checked: its length in beats, the
/// plucked string (0 for none), the fretting hand's string (0 for none), fret, pitch and finger, and the start of its "Due:" line.
/// </summary>
internal readonly record struct PlannedNote(float Time, int RightString, int LeftString, int Fret, string? Pitch, string Finger, string DueLine);

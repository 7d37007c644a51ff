namespace Fretline.Game.Board;

/// <summary>A beat of the board's schedule: when it reaches the fret line, in seconds, whether a measure starts on it, and during the count-in the beats left to count (4, 3, 2, 1), else 0.</summary>
internal readonly record struct ScheduledBeat(double Time, bool StartsMeasure, int CountIn);

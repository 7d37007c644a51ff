using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>A note of the board's schedule: when it reaches the fret line and how long it sounds (a chord note as long as its chord), in seconds, the note itself, its measure's number (counted from 1 in playing order over the whole song) and the pass of the loop it belongs to (0 when the song plays once).</summary>
internal readonly record struct ScheduledNote(double Due, float Length, PlannedNote Note, int Measure, int Pass = 0);

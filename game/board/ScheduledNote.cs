using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>A note of the board's schedule: when it reaches the fret line and how long it sounds (a chord note as long as its chord), in seconds, the note itself and its measure's place in the timeline.</summary>
internal readonly record struct ScheduledNote(double Due, float Length, PlannedNote Note, int Measure);

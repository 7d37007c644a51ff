namespace Fretline.Game.Score;

/// <summary>One measure of the timeline as the board plays it: its id, its length in seconds, its beats, its tempo in beats per minute, and the name of the song section it begins (null for none).</summary>
public readonly record struct PlannedMeasure(string Id, float Seconds, int Beats, long Bpm, string? Section = null);

namespace Fretline.Game.Score;

/// <summary>One measure of the timeline as the board plays it: its id, its length in seconds, its beats and its tempo in beats per minute.</summary>
public readonly record struct PlannedMeasure(string Id, float Seconds, int Beats, long Bpm);

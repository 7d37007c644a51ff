namespace Fretline.Game.Practice;

/// <summary>How the timed notes of a play spread around the line, in ms (negative early): their mean, their standard deviation and the two extremes; all 0 with no timed note.</summary>
public readonly record struct TimingSpread(int Notes, float MeanMs, float DeviationMs, float EarliestMs, float LatestMs);

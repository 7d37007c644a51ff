namespace Fretline.Game.Practice;

/// <summary>A measure's notes over all plays of a song: hits and misses, and the share missed (0 to 1; 0 when it was never judged).</summary>
public readonly record struct MeasureRate(int Measure, int Hits, int Misses)
{
    /// <summary>The share of the measure's notes missed.</summary>
    public float MissRate => Hits + Misses == 0 ? 0 : (float)Misses / (Hits + Misses);
}

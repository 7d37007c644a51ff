namespace Fretline.Game.Practice;

/// <summary>
/// The bands a credited note's timing is classed in, in ms of real time around its marker's crossing: on time within
/// ±<see cref="OnTimeMs"/> (both edges on time), early or late beyond it; out to ±<see cref="OuterMs"/> a note is early
/// or late in rhythm, and further off it still counts as early or late but ends the streak.
/// </summary>
public readonly record struct TimingBands(float OnTimeMs, float OuterMs)
{
    /// <summary>The half-width of the on-time band unless the player sets another, in ms.</summary>
    public const float DefaultOnTimeMs = 40;

    /// <summary>The outer edge of the early and late bands unless the player sets another, in ms.</summary>
    public const float DefaultOuterMs = 90;

    /// <summary>The bands of ±40 ms on time and early or late out to ±90 ms.</summary>
    public static TimingBands Default { get; } = new(DefaultOnTimeMs, DefaultOuterMs);

    /// <summary>The signed delay in ms of a note heard at <paramref name="heardSeconds"/> whose marker crossed the line at <paramref name="crossedSeconds"/> (both in seconds of one real-time clock), less the input offset in ms: negative is early.</summary>
    public static float DelayMs(double heardSeconds, double crossedSeconds, float inputOffsetMs) =>
        (float)((heardSeconds - crossedSeconds) * 1000.0) - inputOffsetMs;

    /// <summary>The class of a signed delay in ms (negative is early); exactly ±<see cref="OnTimeMs"/> is on time.</summary>
    public TimingClass Classify(float delayMs) =>
        delayMs < -OnTimeMs ? TimingClass.Early : delayMs > OnTimeMs ? TimingClass.Late : TimingClass.OnTime;

    /// <summary>Whether a signed delay in ms lies within the outer edges, both edges included.</summary>
    public bool WithinOuter(float delayMs) => delayMs >= -OuterMs && delayMs <= OuterMs;

    /// <summary>Whether the bands make sense: an on-time band of at least 0 ms inside the outer edges.</summary>
    public bool IsValid => OnTimeMs >= 0 && OuterMs >= OnTimeMs && float.IsFinite(OuterMs);
}

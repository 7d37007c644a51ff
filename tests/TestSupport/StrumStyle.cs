namespace Fretline.Tests.Support;

/// <summary>How a chord is strummed: the level of each string (gain, 1 is firm), the time the pick takes across the strings in seconds, and down (low string first) or up.</summary>
public readonly record struct StrumStyle(double Level, double Spread, bool Down)
{
    /// <summary>Firm, soft and very soft strums, fast and slow, down and up, taken in turn.</summary>
    public static readonly StrumStyle[] Varied =
    [
        new(1.0, 0.012, true),
        new(0.3, 0.035, false),
        new(0.1, 0.060, true),
        new(0.5, 0.020, false),
    ];
}

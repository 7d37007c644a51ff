namespace Fretline.Tests.Support;

/// <summary>How a chord is strummed: the level of each string (gain, 1 is firm), the time the pick takes across the strings in seconds, and down (low string first) or up.</summary>
public readonly record struct StrumStyle(double Level, double Spread, bool Down)
{
    /// <summary>A firm strum, down, the pick taking 20 ms across the strings.</summary>
    public static readonly StrumStyle Firm = new(0.5, 0.02, true);

    /// <summary>Firm, soft and very soft strums, fast and slow, down and up, taken in turn.</summary>
    public static readonly StrumStyle[] Varied =
    [
        new(1.0, 0.012, true),
        new(0.3, 0.035, false),
        new(0.1, 0.060, true),
        new(0.5, 0.020, false),
    ];
}

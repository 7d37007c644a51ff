namespace Fretline.Game.Practice;

/// <summary>
/// When the calibration's clicks sound, in seconds from its start: a lead-in, a count-in of clicks to catch the beat,
/// then the clicks the player strikes with. A strike is looked for from a quarter of a beat before its click to
/// six tenths of a beat after it, so the windows of two clicks never meet.
/// </summary>
public readonly record struct ClickSchedule(double LeadSeconds, double BeatSeconds, int CountIn, int Strikes)
{
    /// <summary>Share of a beat before a click in which a strike still belongs to it.</summary>
    public const double EarlyShare = 0.25;

    /// <summary>Share of a beat after a click in which a strike still belongs to it: room for a slow setup's delay.</summary>
    public const double LateShare = 0.6;

    /// <summary>One second of lead-in, four clicks of count-in and sixteen strikes at 80 beats a minute.</summary>
    public static ClickSchedule Default { get; } = new(1.0, 0.75, 4, 16);

    /// <summary>Every click, the count-in's included.</summary>
    public int Clicks => CountIn + Strikes;

    /// <summary>When click i sounds (0 is the first of the count-in), in seconds from the start.</summary>
    public double ClickSeconds(int i) => LeadSeconds + i * BeatSeconds;

    /// <summary>When the click of strike k sounds (0 is the first strike), in seconds from the start.</summary>
    public double StrikeSeconds(int k) => ClickSeconds(CountIn + k);

    /// <summary>The earliest a strike belongs to its click, in seconds before it.</summary>
    public double EarlySeconds => BeatSeconds * EarlyShare;

    /// <summary>The latest a strike belongs to its click, in seconds after it.</summary>
    public double LateSeconds => BeatSeconds * LateShare;

    /// <summary>When the last strike's window closes, in seconds from the start.</summary>
    public double EndSeconds => StrikeSeconds(Strikes - 1) + LateSeconds;

    /// <summary>The strike whose window holds a time in seconds from the start, or -1 when none does.</summary>
    public int StrikeAt(double seconds)
    {
        if (Strikes <= 0 || !(BeatSeconds > 0))
            return -1;
        var k = (int)Math.Floor((seconds - StrikeSeconds(0) + EarlySeconds) / BeatSeconds);
        if (k < 0 || k >= Strikes)
            return -1;
        var delay = seconds - StrikeSeconds(k);
        return delay >= -EarlySeconds && delay < LateSeconds ? k : -1;
    }
}

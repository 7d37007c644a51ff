using System.Globalization;

namespace Fretline.Game.Practice;

/// <summary>What the Calibrate page and the log say about a calibration.</summary>
public static class CalibrationText
{
    /// <summary>A strike's cell before it was heard.</summary>
    public const string NotHeard = "—";

    /// <summary>The kept input offset: "Input offset: 120 ms".</summary>
    public static string Offset(int ms) => string.Create(CultureInfo.InvariantCulture, $"Input offset: {ms} ms");

    /// <summary>A strike's delay in its cell, signed, in whole ms: "+121", "−30"; <see cref="NotHeard"/> before it was heard.</summary>
    public static string Cell(float ms) => float.IsNaN(ms) ? NotHeard : Signed(ms);

    /// <summary>The log line of a strike matched to its click.</summary>
    public static string StrikeLine(int strike, int strikes, float ms) =>
        string.Create(CultureInfo.InvariantCulture, $"Calibration: strike {strike + 1} of {strikes}, {Signed(ms)} ms");

    /// <summary>The line of a finished calibration, for the page and the log.</summary>
    public static string ResultLine(CalibrationResult result, bool kept) => result.Enough
        ? string.Create(CultureInfo.InvariantCulture, $"Calibration: input offset {result.RoundedMs} ms from {result.Matched} of {result.Strikes} strikes{(kept ? "" : " (not kept)")}")
        : string.Create(CultureInfo.InvariantCulture, $"Calibration: only {result.Matched} of {result.Strikes} strikes heard; the input offset stays as it was");

    /// <summary>The tester's line after a round: the median delay of the setup.</summary>
    public static string TesterLine(CalibrationResult result) => result.Matched == 0
        ? "Tester: no strike heard yet"
        : string.Create(CultureInfo.InvariantCulture, $"Tester: {result.RoundedMs} ms over {result.Matched} strikes");

    /// <summary>What the page asks of the player while the clicks sound: the count-in, then the strike due.</summary>
    public static string Prompt(ClickSchedule schedule, int nextClick, bool loopback)
    {
        if (nextClick < schedule.CountIn)
            return string.Create(CultureInfo.InvariantCulture, $"Count-in: {nextClick + 1} of {schedule.CountIn}");
        var strike = Math.Min(nextClick - schedule.CountIn + 1, schedule.Strikes);
        return loopback
            ? string.Create(CultureInfo.InvariantCulture, $"Listening to click {strike} of {schedule.Strikes}")
            : string.Create(CultureInfo.InvariantCulture, $"Play any note on each click: {strike} of {schedule.Strikes}");
    }

    private static string Signed(float ms)
    {
        var whole = (int)MathF.Round(ms, MidpointRounding.AwayFromZero);
        return whole > 0 ? "+" + whole.ToString(CultureInfo.InvariantCulture) : whole < 0 ? "−" + (-whole).ToString(CultureInfo.InvariantCulture) : "0";
    }
}

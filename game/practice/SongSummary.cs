using System.Globalization;

namespace Fretline.Game.Practice;

/// <summary>What the end of a song shows: the score (notes hit of the notes due), the accuracy in %, the best accuracy before this play, and how the timing spread.</summary>
public readonly record struct SongSummary(int Hits, int Notes, int AccuracyPercent, int? BestBefore, int Early, int OnTime, int Late, TimingSpread Spread)
{
    /// <summary>The summary of a play from its tally and the best score of the song's earlier plays in % (null for none).</summary>
    public static SongSummary Of(TimingTally tally, int? bestBefore)
    {
        ArgumentNullException.ThrowIfNull(tally);
        return new SongSummary(tally.Credited, tally.Judged, PlayScore.Percent(tally.Credited, tally.Judged), bestBefore, tally.Early, tally.OnTime, tally.Late, tally.Spread);
    }

    /// <summary>Whether this play beat every earlier one (the first play of a song does).</summary>
    public bool NewBest => BestBefore is not { } best || AccuracyPercent > best;

    /// <summary>The summary's lines, as the board shows them.</summary>
    public string[] Lines() =>
    [
        string.Create(CultureInfo.InvariantCulture, $"Score: {Hits} of {Notes} notes"),
        string.Create(CultureInfo.InvariantCulture, $"Accuracy: {AccuracyPercent} %"),
        BestBefore is { } best
            ? string.Create(CultureInfo.InvariantCulture, $"Best so far: {Math.Max(best, AccuracyPercent)} %{(NewBest ? " (new best)" : "")}")
            : "Best so far: this play (the first)",
        Spread.Notes == 0
            ? "Timing: no note hit"
            : string.Create(CultureInfo.InvariantCulture, $"Timing: {Early} early, {OnTime} on time, {Late} late; {Signed(Spread.MeanMs)} ms on average, spread ±{MathF.Round(Spread.DeviationMs):0} ms"),
    ];

    private static string Signed(float ms)
    {
        var whole = (int)MathF.Round(ms, MidpointRounding.AwayFromZero);
        return whole > 0 ? "+" + whole.ToString(CultureInfo.InvariantCulture) : whole.ToString(CultureInfo.InvariantCulture).Replace('-', '−');
    }
}

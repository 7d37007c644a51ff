/*
 * Checks the lines shown after a song and the choice of the measures to practise next. Summaries
 * are built from a tally of credited delays and misses plus the best score before this play; the
 * weakest loop is built from hits and misses per measure.
 */
using Fretline.Game.Practice;

namespace Fretline.Tests.Practice;

public class SongSummaryTests
{
    private static TimingTally Tally(float[] credited, int missed)
    {
        var tally = new TimingTally();
        foreach (var d in credited)
            tally.Credit(d);
        for (var i = 0; i < missed; i++)
            tally.Miss();
        return tally;
    }

    [Fact]
    public void A_play_shows_its_score_accuracy_best_and_timing_spread()
    {
        // The delays add up to 120 ms over 8 hits, a mean of 15. Their squared distances from it
        // average 1475, whose root is 38.4. The two misses lower the accuracy but have no delay to
        // add to the timing.
        var summary = SongSummary.Of(Tally([-60, -10, 0, 10, 20, 30, 60, 70], 2), bestBefore: 92);
        Assert.Equal(["Score: 8 of 10 notes", "Accuracy: 80 %", "Best so far: 92 %", "Timing: 1 early, 5 on time, 2 late; +15 ms on average, spread ±38 ms"], summary.Lines());
        Assert.False(summary.NewBest);
    }

    /// <summary>
    /// This play scores 3 of 4, 75 %. Equalling the old best is not a new best, and null means
    /// there was no earlier play.
    /// </summary>
    [Theory]
    [InlineData(null, "Best so far: this play (the first)", true)]
    [InlineData(60, "Best so far: 75 % (new best)", true)]
    [InlineData(75, "Best so far: 75 %", false)]
    public void The_best_so_far_says_when_this_play_beat_the_others(int? before, string line, bool newBest)
    {
        var summary = SongSummary.Of(Tally([0, -50, 0], 1), before);
        Assert.Equal(line, summary.Lines()[2]);
        Assert.Equal(newBest, summary.NewBest);
        Assert.Equal("Timing: 1 early, 2 on time, 0 late; −17 ms on average, spread ±24 ms", summary.Lines()[3]);
    }

    [Fact]
    public void A_play_with_no_note_hit_says_so()
    {
        var summary = SongSummary.Of(Tally([], 4), 50);
        Assert.Equal(["Score: 0 of 4 notes", "Accuracy: 0 %", "Best so far: 50 %", "Timing: no note hit"], summary.Lines());
    }

    /// <summary>
    /// In the first row measure 5 is worst at 3 of 12, so a neighbour needs 12.5 %: measure 6 has 2
    /// of 11 and joins, while measure 4 has none and shuts out measure 3. In the second row five
    /// measures are equally bad, yet the loop starts at the first and stops at four.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 2, 0, 3, 2, 0, 0 }, new[] { 9, 9, 9, 9, 9, 9, 9, 9 }, 5, 6)]
    [InlineData(new[] { 0, 4, 4, 4, 4, 4, 0 }, new[] { 4, 0, 0, 0, 0, 0, 4 }, 2, 5)]
    [InlineData(new[] { 5, 0, 0 }, new[] { 0, 4, 4 }, 1, 1)]
    [InlineData(new[] { 2, 2 }, new[] { 2, 2 }, 1, 2)]
    public void The_weakest_measures_are_the_one_missed_most_and_its_neighbours_missed_at_least_half_as_often(int[] misses, int[] hits, int first, int last)
    {
        var rates = misses.Select((m, i) => new MeasureRate(i + 1, hits[i], m)).ToList();
        Assert.Equal(new LoopRange(first, last), WeakestMeasures.Loop(rates));
    }

    [Fact]
    public void Measures_never_missed_or_never_played_give_no_loop()
    {
        Assert.Null(WeakestMeasures.Loop([new MeasureRate(1, 4, 0), new MeasureRate(2, 3, 0)]));
        Assert.Null(WeakestMeasures.Loop([]));
        // A gap (measure 3 was never judged) ends the loop.
        Assert.Equal(new LoopRange(4, 4), WeakestMeasures.Loop([new MeasureRate(2, 1, 4), new MeasureRate(4, 0, 5)]));
    }
}

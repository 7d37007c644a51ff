/*
 * Checks how a played note's delay is computed, classed and counted, and which heard pitch answers
 * a due one. A delay is the heard time less the crossing time and the input offset; the bands
 * class it as early, on time or late, and the tally builds its counts, streaks, accuracy and
 * spread from it. The last tests cover the octave rule and the options in force by default.
 */
using Fretline.Game.Practice;
using Fretline.Platform.Music;

namespace Fretline.Tests.Practice;

public class TimingTests
{
    /// <summary>
    /// The outer edge plays no part in the class: 400 ms is still late, not a class of its own.
    /// WithinOuter answers that question separately.
    /// </summary>
    [Theory]
    [InlineData(0f, TimingClass.OnTime)]
    [InlineData(40f, TimingClass.OnTime)]
    [InlineData(-40f, TimingClass.OnTime)]
    [InlineData(40.01f, TimingClass.Late)]
    [InlineData(-40.01f, TimingClass.Early)]
    [InlineData(90f, TimingClass.Late)]
    [InlineData(-90f, TimingClass.Early)]
    [InlineData(400f, TimingClass.Late)]
    [InlineData(-400f, TimingClass.Early)]
    public void The_default_bands_class_a_delay_with_both_on_time_edges_on_time(float delayMs, TimingClass expected) =>
        Assert.Equal(expected, TimingBands.Default.Classify(delayMs));

    [Theory]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(90.01f, false)]
    [InlineData(-90.01f, false)]
    public void The_outer_edges_belong_to_the_bands(float delayMs, bool within) =>
        Assert.Equal(within, TimingBands.Default.WithinOuter(delayMs));

    /// <summary>
    /// Times are in seconds and the result in milliseconds: 3.1 against 3.2 gives -100. A negative
    /// delay means early.
    /// </summary>
    [Theory]
    // Heard 60 ms after the crossing on a setup that delays input by 20 ms: 40 ms late, on the band's edge.
    [InlineData(10.060, 10.0, 20f, 40f)]
    // Heard at the crossing by a setup 120 ms slow: the player was 120 ms early.
    [InlineData(5.0, 5.0, 120f, -120f)]
    [InlineData(3.1, 3.2, 0f, -100f)]
    public void The_delay_is_heard_less_crossed_less_the_input_offset(double heard, double crossed, float offsetMs, float expectedMs) =>
        Assert.Equal(expectedMs, TimingBands.DelayMs(heard, crossed, offsetMs), 2);

    [Fact]
    public void Bands_of_a_player_class_by_their_own_edges()
    {
        var tight = new TimingBands(15, 30);
        Assert.Equal(TimingClass.Late, tight.Classify(20));
        Assert.Equal(TimingClass.OnTime, tight.Classify(-15));
        // An on-time edge beyond the outer one, or below zero, is refused by the time a tally is
        // built on it, before any note is counted.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TimingTally(new TimingBands(50, 30)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TimingTally(new TimingBands(-1, 30)));
    }

    [Fact]
    public void A_tally_counts_classes_accuracy_and_streaks()
    {
        var tally = new TimingTally();
        // The notes at -60 and 70 are off the beat but within the outer 90 ms, so they keep the
        // streak going to 5. Only the miss ends it, and the best streak outlives it. In the end 7
        // of 8 are credited: 87.5 %.
        foreach (var d in new[] { -10f, 30f, -60f, 70f, 5f })
            tally.Credit(d);
        Assert.Equal((1, 3, 1), (tally.Early, tally.OnTime, tally.Late));
        Assert.Equal(5, tally.Streak);
        tally.Miss();
        Assert.Equal(0, tally.Streak);
        tally.Credit(0);
        tally.Credit(0);
        Assert.Equal((2, 5), (tally.Streak, tally.BestStreak));
        Assert.Equal(7, tally.Credited);
        Assert.Equal(8, tally.Judged);
        Assert.Equal(87.5f, tally.AccuracyPercent, 3);
    }

    /// <summary>
    /// At 150 ms the note is past the outer 90. It is late and credited, so accuracy stays at 100
    /// %, but it sets the streak back to 0 without joining the best one.
    /// </summary>
    [Fact]
    public void A_credited_note_beyond_the_outer_edge_counts_but_ends_the_streak()
    {
        var tally = new TimingTally();
        tally.Credit(0);
        tally.Credit(10);
        Assert.Equal(TimingClass.Late, tally.Credit(150));
        Assert.Equal(0, tally.Streak);
        Assert.Equal(2, tally.BestStreak);
        Assert.Equal(3, tally.Credited);
        Assert.Equal(100f, tally.AccuracyPercent);
    }

    [Fact]
    public void The_spread_gives_mean_deviation_and_extremes_and_a_reset_forgets_all()
    {
        var tally = new TimingTally();
        // An empty tally gives zeros, where dividing by no notes would give NaN.
        Assert.Equal(default, tally.Spread);
        Assert.Equal(0f, tally.AccuracyPercent);
        foreach (var d in new[] { -20f, 0f, 20f, 40f })
            tally.Credit(d);
        var spread = tally.Spread;
        Assert.Equal(4, spread.Notes);
        Assert.Equal(10f, spread.MeanMs, 3);
        // Around the mean of 10 the distances are -30, -10, 10 and 30. Their squares add up to
        // 2000 and are divided by the 4 notes, not by 3.
        Assert.Equal(MathF.Sqrt(500), spread.DeviationMs, 3);
        Assert.Equal((-20f, 40f), (spread.EarliestMs, spread.LatestMs));
        tally.Reset();
        Assert.Equal((0, 0, 0), (tally.Judged, tally.BestStreak, tally.Spread.Notes));
        // The first note after a reset sets both extremes. An old extreme left in place would
        // still show 40 as the latest.
        tally.Credit(-70);
        Assert.Equal((-70f, -70f), (tally.Spread.EarliestMs, tally.Spread.LatestMs));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_delay_that_is_no_number_is_refused_and_counts_nothing(float delayMs)
    {
        var tally = new TimingTally();
        // The refusal has to come before anything is counted: one NaN added to the sums would make
        // the mean NaN for the rest of the song.
        Assert.Throws<ArgumentOutOfRangeException>(() => tally.Credit(delayMs));
        Assert.Equal(0, tally.Judged);
    }

    /// <summary>
    /// With octaves counted, the distance must be a multiple of 12 semitones either way: 57, 33 and
    /// 69 are 12, -12 and 24 from 45, while 46 and 52 are 1 and 7. Without them only the same pitch
    /// answers.
    /// </summary>
    [Theory]
    [InlineData(45, 45, false, true)]
    [InlineData(45, 57, false, false)]
    [InlineData(45, 57, true, true)]
    [InlineData(45, 33, true, true)]
    [InlineData(45, 69, true, true)]
    [InlineData(45, 46, true, false)]
    [InlineData(45, 52, true, false)]
    public void An_octave_off_answers_only_when_octaves_count(int due, int heard, bool octaveCounts, bool answers) =>
        Assert.Equal(answers, JudgingOptions.Answers(new Pitch(due), new Pitch(heard), octaveCounts));

    [Fact]
    public void Octaves_do_not_count_until_the_player_turns_them_on()
    {
        using var world = new TestWorld();
        Assert.False(JudgingOptions.Current.OctaveCounts);
        Assert.Equal(TimingBands.Default, JudgingOptions.Current.Bands);
    }
}

/*
 * Checks how heard sounds are matched to the clicks of a calibration and turned into one input
 * offset. The schedule gives each strike its click time and window; the matcher files each sound
 * under the strike whose window holds it, or answers -1. The result is a median over the strikes
 * heard, and counts as enough only from half of them on.
 */
using Fretline.Game.Practice;

namespace Fretline.Tests.Practice;

public class StrikeMatcherTests
{
    private static readonly ClickSchedule Schedule = ClickSchedule.Default;

    /// <summary>
    /// At 80 a minute clicks are 0.75 s apart. The first is at 1 s, so after four of them strike 0
    /// falls at 1 + 4 × 0.75 = 4 s, and strike 15 at 4 + 15 × 0.75 = 15.25 s. The end is that plus
    /// the 0.45 s its window stays open.
    /// </summary>
    [Fact]
    public void The_default_schedule_counts_in_four_then_clicks_sixteen_strikes_at_80_a_minute()
    {
        Assert.Equal((20, 16), (Schedule.Clicks, Schedule.Strikes));
        Assert.Equal(1.0, Schedule.ClickSeconds(0));
        Assert.Equal(4.0, Schedule.StrikeSeconds(0));
        Assert.Equal(15.25, Schedule.StrikeSeconds(15));
        Assert.Equal(15.7, Schedule.EndSeconds, 9);
    }

    /// <summary>
    /// Windows do not touch: strike 0's ends at 4.45 s and strike 1's opens at 4.75 - 0.1875 =
    /// 4.5625 s, with its start included. A sound between them belongs to neither.
    /// </summary>
    [Theory]
    // A strike's window runs from 187.5 ms before its click to 450 ms after it (the end left open).
    [InlineData(4.0, 0)]
    [InlineData(3.8125, 0)]
    [InlineData(3.81, -1)]
    [InlineData(4.449, 0)]
    [InlineData(4.45, -1)]
    [InlineData(4.5625, 1)]
    [InlineData(15.699, 15)]
    [InlineData(15.701, -1)]
    // The count-in's clicks are no strikes.
    [InlineData(3.25, -1)]
    [InlineData(1.0, -1)]
    public void A_time_belongs_to_the_strike_whose_window_holds_it(double seconds, int strike) =>
        Assert.Equal(strike, Schedule.StrikeAt(seconds));

    [Fact]
    public void Sixteen_strikes_120_ms_late_give_an_offset_of_120_ms()
    {
        var matcher = new StrikeMatcher(Schedule);
        // The strikes scatter by -4, 0 and +4 ms in turn. Six are at -4 and five at each of the
        // others, so the median is exactly 120 while a mean would be 119.75.
        for (var k = 0; k < 16; k++)
            Assert.Equal(k, matcher.Add(Schedule.StrikeSeconds(k) + 0.120 + (k % 3 - 1) * 0.004));
        var result = matcher.Result();
        Assert.Equal((16, 16, true), (result.Matched, result.Strikes, result.Enough));
        Assert.Equal(120f, result.OffsetMs, 1);
        Assert.Equal(120, result.RoundedMs);
        Assert.Equal(116f, matcher.FirstDelayMs(0), 1);
    }

    [Fact]
    public void Missed_strikes_extra_strikes_and_stray_sounds_do_not_move_the_offset()
    {
        var matcher = new StrikeMatcher(Schedule);
        var missed = new[] { 2, 7, 11 };
        for (var k = 0; k < 16; k++)
        {
            if (missed.Contains(k))
                continue;
            var strike = Schedule.StrikeSeconds(k) + 0.150 + (k % 5 - 2) * 0.006;
            // Every third strike is doubled by a bounce 120 ms on, every fourth comes after a stray sound.
            if (k % 4 == 0)
                matcher.Add(Schedule.StrikeSeconds(k) - 0.15);
            // The stray sound is 150 ms before the click and the bounce about 270 ms after it.
            // Both lie inside the window, so the matcher has to choose between sounds and cannot
            // rely on the window to drop them.
            matcher.Add(strike);
            if (k % 3 == 0)
                matcher.Add(strike + 0.12);
        }
        // Sounds of the count-in and after the end belong to no strike.
        Assert.Equal(-1, matcher.Add(2.0));
        Assert.Equal(-1, matcher.Add(16.5));
        var result = matcher.Result();
        Assert.Equal(13, result.Matched);
        // Heard counts strikes with a sound in their window, not sounds, so strays and bounces do
        // not raise it above 13.
        Assert.Equal(13, matcher.Heard);
        Assert.Equal(150f, result.OffsetMs, 0);
        // Live, the stray sound shows first where there was one.
        Assert.Equal(-150f, matcher.FirstDelayMs(0), 1);
        // A strike without a sound has no delay, and NaN keeps that apart from a delay of 0.
        Assert.True(float.IsNaN(matcher.FirstDelayMs(2)));
    }

    [Fact]
    public void Early_strikes_give_a_negative_offset()
    {
        var matcher = new StrikeMatcher(Schedule);
        for (var k = 0; k < 16; k++)
            matcher.Add(Schedule.StrikeSeconds(k) - 0.03);
        Assert.Equal(-30f, matcher.Result().OffsetMs, 1);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_median_stands_from_half_the_strikes_on(int heard, bool enough)
    {
        var matcher = new StrikeMatcher(Schedule);
        for (var k = 0; k < heard; k++)
            matcher.Add(Schedule.StrikeSeconds(k) + 0.1);
        var result = matcher.Result();
        Assert.Equal((heard, enough), (result.Matched, result.Enough));
        matcher.Clear();
        Assert.Equal(0, matcher.Result().Matched);
    }

    [Fact]
    public void A_window_keeps_its_first_four_sounds()
    {
        var matcher = new StrikeMatcher(Schedule);
        for (var i = 0; i < 4; i++)
            Assert.Equal(0, matcher.Add(Schedule.StrikeSeconds(0) + 0.1 * i));
        // At 440 ms the window is still open until 450, so this sound is refused only because four
        // are held already.
        Assert.Equal(-1, matcher.Add(Schedule.StrikeSeconds(0) + 0.44));
    }
}

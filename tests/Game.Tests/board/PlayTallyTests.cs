using Fretline.Game.Board;
using Fretline.Game.Practice;

namespace Fretline.Tests.Board;

public sealed class PlayTallyTests
{
    // Notes of a short loop's passes are judged while the next pass's come in: each pass is counted apart and ends,
    // oldest first, once the board is past it; the whole play counts them all.
    [Fact]
    public void Each_pass_of_a_loop_is_counted_apart_and_ends_in_order_with_its_speed()
    {
        var tally = new PlayTally(6, TimingBands.Default, looping: true);
        var ended = new List<(int Pass, int Speed, int Hits, int Missed, int Measure5Hits)>();
        tally.PassEnded += p => ended.Add((p.Pass, p.SpeedPercent, p.Timing.Credited, p.Timing.Missed, p.Measures.HitsOf(5)));
        tally.Credit(5, 0, 10, 60);
        tally.Miss(6, 0, 60);
        tally.Credit(5, 1, -50, 65);
        tally.Credit(6, 0, 100, 70);
        tally.EndBefore(1);
        tally.Credit(6, 1, 0, 70);
        tally.Credit(5, 2, 0, 70);
        tally.EndBefore(3);
        Assert.Equal([(0, 60, 2, 1, 1), (1, 65, 2, 0, 1), (2, 70, 1, 0, 1)], ended);
        Assert.Equal((5, 1), (tally.Timing.Credited, tally.Timing.Missed));
        Assert.Equal((1, 1), (tally.Timing.Early, tally.Timing.Late));
        Assert.Equal((3, 0, 2, 1), (tally.Measures.HitsOf(5), tally.Measures.MissesOf(5), tally.Measures.HitsOf(6), tally.Measures.MissesOf(6)));
        // Nothing is left to end.
        tally.EndBefore(10);
        Assert.Equal(3, ended.Count);
    }

    [Fact]
    public void A_song_played_once_has_no_passes()
    {
        var tally = new PlayTally(2, TimingBands.Default, looping: false);
        var ended = 0;
        tally.PassEnded += _ => ended++;
        tally.Credit(1, 0, 0, 100);
        tally.Miss(2, 0, 100);
        tally.EndBefore(5);
        Assert.Equal(0, ended);
        Assert.Equal(50, tally.Timing.AccuracyPercent);
    }
}

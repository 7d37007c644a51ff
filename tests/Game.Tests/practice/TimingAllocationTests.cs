/*
 * Checks that judging notes during play allocates no memory, after one call of each kind has taken
 * the first-use costs outside the measurement.
 */
using Fretline.Game.Practice;

namespace Fretline.Tests.Practice;

[Collection(MeasuredAlone.Name)]
public class TimingAllocationTests
{
    [Fact]
    public void Counting_credited_and_missed_notes_allocates_nothing()
    {
        var tally = new TimingTally();
        tally.Credit(1);
        tally.Miss();
        _ = tally.Spread;
        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // Delays run from -100 to 99 ms, through each class and past the outer edges.
                tally.Credit(i % 200 - 100);
                if (i % 7 == 0)
                    tally.Miss();
                _ = tally.Spread;
                _ = tally.AccuracyPercent;
            }
        });
        Assert.Equal(0, bytes);
    }
}

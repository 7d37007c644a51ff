using Fretline.Game.Practice;

namespace Fretline.Tests.Practice;

/// <summary>A play made in the test: per measure, its hits and then its misses, each hit credited at the delay its number within the measure gives.</summary>
internal static class TalliedPlay
{
    /// <summary>The record of such a play of a song at a speed in %, over a loop or the whole song; delays in ms.</summary>
    public static PlayRecord Of(SongKey song, int speed, LoopRange? loop, Func<int, float> delayMs, params (int Hits, int Misses)[] measures)
    {
        var tally = new MeasureTally(measures.Length);
        var timing = new TimingTally();
        for (var m = 0; m < measures.Length; m++)
        {
            for (var i = 0; i < measures[m].Hits; i++)
            {
                tally.Hit(m + 1);
                timing.Credit(delayMs(i));
            }
            for (var i = 0; i < measures[m].Misses; i++)
            {
                tally.Miss(m + 1);
                timing.Miss();
            }
        }
        return PlayRecord.Of(song, speed, loop, timing, tally);
    }
}

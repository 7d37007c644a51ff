namespace Fretline.Game.Practice;

/// <summary>One play of a song as the history keeps it: the song, the speed in %, the loop played (null for the whole song), the notes due and hit, the timing classes and each measure's hits and misses.</summary>
public sealed record PlayRecord(SongKey Song, int SpeedPercent, LoopRange? Loop, int Notes, int Hits, int Early, int OnTime, int Late, MeasureTally Measures)
{
    /// <summary>The record of a finished play from the board's tallies: the notes due are those judged, the hits those credited.</summary>
    public static PlayRecord Of(SongKey song, int speedPercent, LoopRange? loop, TimingTally timing, MeasureTally measures)
    {
        ArgumentNullException.ThrowIfNull(timing);
        ArgumentNullException.ThrowIfNull(measures);
        return new PlayRecord(song, speedPercent, loop, timing.Judged, timing.Credited, timing.Early, timing.OnTime, timing.Late, measures);
    }

    /// <summary>The play's score: the share of its notes hit, in whole %.</summary>
    public int ScorePercent => PlayScore.Percent(Hits, Notes);
}

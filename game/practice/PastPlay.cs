namespace Fretline.Game.Practice;

/// <summary>A play read back from the history: when (UTC), the speed in %, the loop (null: the whole song), notes due and hit, and the timing classes.</summary>
public readonly record struct PastPlay(DateTimeOffset PlayedAt, int SpeedPercent, LoopRange? Loop, int Notes, int Hits, int Early, int OnTime, int Late)
{
    /// <summary>The play's score, in whole %.</summary>
    public int ScorePercent => PlayScore.Percent(Hits, Notes);
}

namespace Fretline.Game.Practice;

/// <summary>What a calibration measured: the strikes matched to their clicks, and their median delay in ms, which becomes the input offset when enough strikes were matched.</summary>
public readonly record struct CalibrationResult(int Matched, int Strikes, float OffsetMs)
{
    /// <summary>Whether at least half of the strikes were matched, enough for the median to stand.</summary>
    public bool Enough => Matched > 0 && Matched * 2 >= Strikes;

    /// <summary>The offset rounded to whole ms, as the settings keep it.</summary>
    public int RoundedMs => (int)MathF.Round(OffsetMs, MidpointRounding.AwayFromZero);
}

namespace Fretline.Game.Practice;

/// <summary>How the speed trainer raises the speed: from <see cref="StartPercent"/> by <see cref="StepPercent"/> after every pass with at least <see cref="PassPercent"/> of the notes hit, up to <see cref="TopPercent"/> (speeds in % of the song's tempo).</summary>
public readonly record struct TrainerPlan(int StartPercent, int StepPercent, int PassPercent, int TopPercent)
{
    /// <summary>Start at 60 %, 5 % faster after each pass with 90 % of the notes hit, up to the song's tempo.</summary>
    public static TrainerPlan Default { get; } = new(60, 5, 90, SpeedSteps.FullPercent);

    /// <summary>The plan as the board can play it: speeds snapped to the board's steps, a step of at least one, a share from 0 to 100 %, and a top no slower than the start.</summary>
    public TrainerPlan Playable()
    {
        var start = SpeedSteps.Snap(StartPercent);
        var steps = (int)Math.Round(StepPercent / (double)SpeedSteps.StepPercent, MidpointRounding.AwayFromZero);
        var step = Math.Clamp(steps, 1, (SpeedSteps.MaxPercent - SpeedSteps.MinPercent) / SpeedSteps.StepPercent) * SpeedSteps.StepPercent;
        return new TrainerPlan(start, step, Math.Clamp(PassPercent, 0, 100), Math.Max(start, SpeedSteps.Snap(TopPercent)));
    }
}

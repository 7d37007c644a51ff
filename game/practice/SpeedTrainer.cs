namespace Fretline.Game.Practice;

/// <summary>
/// Raises the loop's speed as the player masters it: after each pass with at least the plan's share of notes hit the
/// speed goes up a step, up to the plan's top. Keeps the results of the latest passes for a row of bars; ending a pass
/// allocates nothing.
/// </summary>
public sealed class SpeedTrainer
{
    /// <summary>Passes kept for the row of bars; older ones drop off the left.</summary>
    public const int KeptPasses = 24;

    private readonly PassResult[] _passes = new PassResult[KeptPasses];
    private int _first;

    /// <summary>A trainer on a plan (the defaults unless told), made playable, at its start speed.</summary>
    public SpeedTrainer(TrainerPlan? plan = null)
    {
        Plan = (plan ?? TrainerPlan.Default).Playable();
        SpeedPercent = Plan.StartPercent;
    }

    /// <summary>The plan, as the board plays it.</summary>
    public TrainerPlan Plan { get; }

    /// <summary>The speed of the next pass, in %.</summary>
    public int SpeedPercent { get; private set; }

    /// <summary>Passes ended since the start or the last reset.</summary>
    public int PassCount { get; private set; }

    /// <summary>Whether the speed has reached the plan's top.</summary>
    public bool AtTop => SpeedPercent >= Plan.TopPercent;

    /// <summary>How many results <see cref="Pass"/> holds: the latest passes, at most <see cref="KeptPasses"/>.</summary>
    public int KeptCount => Math.Min(PassCount, KeptPasses);

    /// <summary>The i-th kept result, oldest first.</summary>
    public PassResult Pass(int i)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(i);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, KeptCount);
        return _passes[(_first + i) % KeptPasses];
    }

    /// <summary>Ends a pass of the loop with <paramref name="hits"/> of its <paramref name="notes"/> hit and returns the speed of the next pass in %; a pass with no notes never raises it.</summary>
    public int EndPass(int hits, int notes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hits);
        ArgumentOutOfRangeException.ThrowIfNegative(notes);
        hits = Math.Min(hits, notes);
        // In whole numbers, so that 9 of 10 meets 90 % exactly.
        var passed = notes > 0 && hits * 100L >= (long)Plan.PassPercent * notes;
        Keep(new PassResult(SpeedPercent, notes == 0 ? 0 : (float)hits / notes, passed));
        if (passed)
            SpeedPercent = Math.Min(Plan.TopPercent, SpeedPercent + Plan.StepPercent);
        return SpeedPercent;
    }

    /// <summary>Back to the start speed with no passes, as when the loop changes.</summary>
    public void Reset()
    {
        SpeedPercent = Plan.StartPercent;
        PassCount = 0;
        _first = 0;
    }

    private void Keep(PassResult result)
    {
        if (PassCount < KeptPasses)
        {
            _passes[PassCount] = result;
        }
        else
        {
            _passes[_first] = result;
            _first = (_first + 1) % KeptPasses;
        }
        PassCount++;
    }
}

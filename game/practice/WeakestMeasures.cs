namespace Fretline.Game.Practice;

/// <summary>Chooses the loop to practise from a song's measures: the measure missed most (the earlier of equals), with its neighbours missed at least half as often, at most four measures.</summary>
public static class WeakestMeasures
{
    /// <summary>The longest loop chosen, in measures.</summary>
    public const int MaxMeasures = 4;

    /// <summary>The loop, or null when no measure was ever missed.</summary>
    public static LoopRange? Loop(IReadOnlyList<MeasureRate> measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var weakest = -1;
        for (var i = 0; i < measures.Count; i++)
        {
            if (measures[i].Misses > 0 && (weakest < 0 || measures[i].MissRate > measures[weakest].MissRate))
                weakest = i;
        }
        if (weakest < 0)
            return null;
        var rate = measures[weakest].MissRate;
        int first = weakest, last = weakest;
        while (last - first + 1 < MaxMeasures)
        {
            var before = first > 0 && measures[first - 1].Measure == measures[first].Measure - 1 ? measures[first - 1].MissRate : -1;
            var after = last + 1 < measures.Count && measures[last + 1].Measure == measures[last].Measure + 1 ? measures[last + 1].MissRate : -1;
            if (Math.Max(before, after) < rate / 2)
                break;
            if (after > before)
                last++;
            else
                first--;
        }
        return new LoopRange(measures[first].Measure, measures[last].Measure);
    }
}

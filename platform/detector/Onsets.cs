namespace Fretline.Platform.Detector;

/// <summary>The onset stage: finds where in a window a note starts, from the rise of its power.</summary>
internal static class Onsets
{
    // A note's onset is where the window's power after a point is at least this many times its
    // power before it; the estimate is then drawn from the part after the onset alone.
    private const double OnsetRise = 30;

    // The last point in the window after which the power is at least this many times what it
    // was before is where the attack itself begins: a pluck's quiet lead-in (a string's first
    // touch, some 40 dB down) lies before it, and dilutes the few periods of a high note that
    // the part after the onset holds.
    private const double AttackRise = 1000;

    /// <summary>Blocks the window is cut into to find an onset.</summary>
    public const int Blocks = 40;

    /// <summary>The onset of a window: the point with the greatest rise of the power after it over the power before it, where that rise is at least 30-fold; <paramref name="sums"/> (<see cref="Blocks"/> + 1 long) holds the running power.</summary>
    public static OnsetMark Find(ReadOnlySpan<float> window, Span<double> sums)
    {
        int block = window.Length / Blocks;
        sums[0] = 0;
        for (int k = 0; k < Blocks; k++)
            sums[k + 1] = sums[k] + SignalHistory.Energy(window.Slice(k * block, block));
        double bestRise = OnsetRise, greatest = 0;
        int best = 0, late = 0;
        for (int k = 1; k < Blocks; k++)
        {
            double before = sums[k] / k, after = (sums[Blocks] - sums[k]) / (Blocks - k);
            double rise = after / Math.Max(before, 1e-12);
            greatest = Math.Max(greatest, rise);
            if (rise > bestRise)
                (bestRise, best) = (rise, k);
            if (rise >= AttackRise)
                late = k;
        }
        return new OnsetMark(best * block, late * block, greatest);
    }
}

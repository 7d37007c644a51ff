namespace Fretline.Game.Practice;

/// <summary>
/// Matches the onsets heard during a calibration to its clicks and takes the median delay. Each click keeps the first
/// few onsets in its window; a missed strike leaves its click out, and of an extra strike the one nearest the median
/// of all candidates is taken, so a double strike or a stray noise does not pull the result. Adding an onset
/// allocates nothing.
/// </summary>
public sealed class StrikeMatcher
{
    /// <summary>Onsets kept per click; a fifth in the same window is noise and is dropped.</summary>
    public const int CandidatesPerClick = 4;

    private readonly double[] _candidates;
    private readonly int[] _counts;
    private readonly double[] _sorted;

    /// <summary>A matcher for a schedule's strikes.</summary>
    public StrikeMatcher(ClickSchedule schedule)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(schedule.Strikes, 1, nameof(schedule));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(schedule.BeatSeconds, nameof(schedule));
        Schedule = schedule;
        _candidates = new double[schedule.Strikes * CandidatesPerClick];
        _counts = new int[schedule.Strikes];
        _sorted = new double[_candidates.Length];
    }

    /// <summary>The clicks matched against.</summary>
    public ClickSchedule Schedule { get; }

    /// <summary>Adds an onset at a time in seconds from the calibration's start; returns the strike it belongs to, or -1 when it lies in no strike's window (or the window is full).</summary>
    public int Add(double seconds)
    {
        var k = Schedule.StrikeAt(seconds);
        if (k < 0 || _counts[k] >= CandidatesPerClick)
            return -1;
        _candidates[k * CandidatesPerClick + _counts[k]] = seconds - Schedule.StrikeSeconds(k);
        _counts[k]++;
        return k;
    }

    /// <summary>The delay in ms of the first onset heard for strike k, as the player sees it live; NaN while there is none.</summary>
    public float FirstDelayMs(int k) => _counts[k] == 0 ? float.NaN : (float)(_candidates[k * CandidatesPerClick] * 1000);

    /// <summary>The strikes heard so far, one per click at most.</summary>
    public int Heard
    {
        get
        {
            var n = 0;
            foreach (var c in _counts)
                n += c > 0 ? 1 : 0;
            return n;
        }
    }

    /// <summary>The median delay over the strikes, each click's onset nearest the median of all candidates.</summary>
    public CalibrationResult Result()
    {
        var all = 0;
        for (var k = 0; k < _counts.Length; k++)
        {
            for (var c = 0; c < _counts[k]; c++)
                _sorted[all++] = _candidates[k * CandidatesPerClick + c];
        }
        if (all == 0)
            return new CalibrationResult(0, Schedule.Strikes, 0);
        var provisional = Median(_sorted.AsSpan(0, all));
        var chosen = 0;
        for (var k = 0; k < _counts.Length; k++)
        {
            if (_counts[k] == 0)
                continue;
            var best = _candidates[k * CandidatesPerClick];
            for (var c = 1; c < _counts[k]; c++)
            {
                var d = _candidates[k * CandidatesPerClick + c];
                if (Math.Abs(d - provisional) < Math.Abs(best - provisional))
                    best = d;
            }
            _sorted[chosen++] = best;
        }
        return new CalibrationResult(chosen, Schedule.Strikes, (float)(Median(_sorted.AsSpan(0, chosen)) * 1000));
    }

    /// <summary>Forgets every onset.</summary>
    public void Clear() => Array.Clear(_counts);

    // Sorts in place; an even count gives the mean of the middle two.
    private static double Median(Span<double> values)
    {
        values.Sort();
        var n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}

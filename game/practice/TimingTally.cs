namespace Fretline.Game.Practice;

/// <summary>
/// The running count of a play's judged notes: the credited ones by timing class, the missed ones, the accuracy, the
/// current and the best streak, and the spread of the delays. Counting a note allocates nothing.
/// </summary>
public sealed class TimingTally
{
    private double _sum;
    private double _sumOfSquares;
    private float _earliest;
    private float _latest;

    /// <summary>A tally that classes notes in the given bands (the defaults of ±40 and ±90 ms unless told).</summary>
    public TimingTally(TimingBands? bands = null)
    {
        var chosen = bands ?? TimingBands.Default;
        if (!chosen.IsValid)
            throw new ArgumentOutOfRangeException(nameof(bands), chosen, "The on-time band must lie from 0 ms inside the outer edges.");
        Bands = chosen;
    }

    /// <summary>The bands the notes are classed in.</summary>
    public TimingBands Bands { get; }

    /// <summary>Credited notes heard early.</summary>
    public int Early { get; private set; }

    /// <summary>Credited notes heard on time.</summary>
    public int OnTime { get; private set; }

    /// <summary>Credited notes heard late.</summary>
    public int Late { get; private set; }

    /// <summary>Notes that went by without a credit.</summary>
    public int Missed { get; private set; }

    /// <summary>Credited notes of every class.</summary>
    public int Credited => Early + OnTime + Late;

    /// <summary>Notes judged so far, credited or missed.</summary>
    public int Judged => Credited + Missed;

    /// <summary>The share of the judged notes that were credited, in % (0 before any note was judged).</summary>
    public float AccuracyPercent => Judged == 0 ? 0 : 100f * Credited / Judged;

    /// <summary>Credited notes in a row, each heard within the outer edges; a miss, or a note further off, ends it.</summary>
    public int Streak { get; private set; }

    /// <summary>The longest streak of the play.</summary>
    public int BestStreak { get; private set; }

    /// <summary>The spread of the credited notes' delays.</summary>
    public TimingSpread Spread
    {
        get
        {
            var n = Credited;
            if (n == 0)
                return default;
            var mean = _sum / n;
            var variance = Math.Max(0, _sumOfSquares / n - mean * mean);
            return new TimingSpread(n, (float)mean, (float)Math.Sqrt(variance), _earliest, _latest);
        }
    }

    /// <summary>The count of one class.</summary>
    public int Count(TimingClass timing) => timing switch
    {
        TimingClass.Early => Early,
        TimingClass.OnTime => OnTime,
        _ => Late,
    };

    /// <summary>Counts a credited note by its signed delay in ms (negative early, input offset already taken off) and returns its class.</summary>
    public TimingClass Credit(float delayMs)
    {
        if (!float.IsFinite(delayMs))
            throw new ArgumentOutOfRangeException(nameof(delayMs), delayMs, "A note's delay is a finite number of ms.");
        var timing = Bands.Classify(delayMs);
        switch (timing)
        {
            case TimingClass.Early:
                Early++;
                break;
            case TimingClass.OnTime:
                OnTime++;
                break;
            default:
                Late++;
                break;
        }
        if (Credited == 1)
        {
            _earliest = delayMs;
            _latest = delayMs;
        }
        else
        {
            _earliest = MathF.Min(_earliest, delayMs);
            _latest = MathF.Max(_latest, delayMs);
        }
        _sum += delayMs;
        _sumOfSquares += (double)delayMs * delayMs;
        Streak = Bands.WithinOuter(delayMs) ? Streak + 1 : 0;
        BestStreak = Math.Max(BestStreak, Streak);
        return timing;
    }

    /// <summary>Counts a note that went by without a credit; it ends the streak.</summary>
    public void Miss()
    {
        Missed++;
        Streak = 0;
    }

    /// <summary>Forgets every note, as at the start of a play.</summary>
    public void Reset()
    {
        Early = OnTime = Late = Missed = Streak = BestStreak = 0;
        _sum = _sumOfSquares = 0;
        _earliest = _latest = 0;
    }
}

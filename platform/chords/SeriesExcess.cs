namespace Fretline.Platform.Chords;

/// <summary>
/// How far a note whose every partial lies on a lower note's series (an octave, a twelfth, two octaves, a seventeenth
/// or a nineteenth above it) stands out of that series: at each of the note's first partials, the power of the
/// series' peak there over the mean of the series' nearest partials on either side that the same other notes share,
/// the median over those partials.
/// </summary>
/// <remarks>
/// A string's partials fall off smoothly but for the notches its pick and pickup cut, so the lower note alone puts about
/// as much at a partial as the mean of its neighbours, and less where it has a notch; a note sounding on top raises
/// most of its partials above their neighbours. Partials another sounding note also lies on are compared only with
/// neighbours that note lies on too, so what that note adds does not count for or against.
/// </remarks>
internal sealed class SeriesExcess
{
    // The first partials of the upper note read.
    private const int Partials = 6;

    // Fewest partials read for a verdict.
    private const int Fewest = 2;

    private readonly ulong[] _claimLow;
    private readonly ulong[] _claimHigh;
    private readonly float[] _ratios = new float[Partials];

    /// <summary>A test for spectra of at most <paramref name="peaks"/> peaks.</summary>
    public SeriesExcess(int peaks)
    {
        _claimLow = new ulong[peaks];
        _claimHigh = new ulong[peaks];
    }

    /// <summary>The multiple of a lower note's frequency a note <paramref name="interval"/> semitones above it lies at, or 0 when its partials are not all on that note's series.</summary>
    public static int Multiple(int interval) => interval switch
    {
        12 => 2,
        19 => 3,
        24 => 4,
        28 => 5,
        31 => 6,
        _ => 0,
    };

    /// <summary>Notes which sounding candidates lie on each peak, from the partials the matcher found.</summary>
    public void Claim(CandidateNotes candidates, PartialMatcher matcher, ReadOnlySpan<bool> sounding, int peaks)
    {
        Array.Clear(_claimLow, 0, peaks);
        Array.Clear(_claimHigh, 0, peaks);
        for (int c = 0; c < candidates.Count; c++)
        {
            if (!sounding[c])
                continue;
            for (int k = 1; k <= matcher.Partials(c); k++)
            {
                int p = matcher.PeakOf(c, k);
                if (p < 0)
                    continue;
                if (c < 64)
                    _claimLow[p] |= 1UL << c;
                else
                    _claimHigh[p] |= 1UL << (c - 64);
            }
        }
    }

    /// <summary>
    /// The excess of candidate <paramref name="upper"/> on the series of candidate <paramref name="lower"/>, whose
    /// frequency it is <paramref name="multiple"/> times: the median power ratio, or NaN when too few partials can be read.
    /// </summary>
    public float Of(int upper, int lower, int multiple, PartialMatcher matcher, PeakSet peaks)
    {
        int n = 0, series = matcher.Partials(lower);
        for (int k = 1; k <= Partials && multiple * k <= series; k++)
        {
            int j = multiple * k, p = matcher.PeakOf(lower, j);
            if (p < 0)
                continue;
            ulong low = _claimLow[p], high = _claimHigh[p];
            if (upper < 64)
                low &= ~(1UL << upper);
            else
                high &= ~(1UL << (upper - 64));
            float below = Plain(lower, j - 1, matcher, peaks);
            float above = Plain(lower, j + 1, matcher, peaks);
            float reference = below >= 0 && above >= 0 ? Math.Max(0.5f * (below + above), 0.6f * Math.Max(below, above)) : Math.Max(below, above);
            if (reference < 0)
                continue;
            float a = peaks.Amplitude[p];
            _ratios[n++] = reference > 0 ? a * a / (reference * reference) : float.PositiveInfinity;
        }
        if (n < Fewest)
            return float.NaN;
        var ratios = _ratios.AsSpan(0, n);
        ratios.Sort();
        return n % 2 == 1 ? ratios[n / 2] : 0.5f * (ratios[n / 2 - 1] + ratios[n / 2]);
    }

    private static float Plain(int lower, int i, PartialMatcher matcher, PeakSet peaks)
    {
        if (i < 1 || i > matcher.Partials(lower))
            return -1;
        int p = matcher.PeakOf(lower, i);
        return p < 0 ? 0 : peaks.Amplitude[p];
    }

    // The amplitude of the series' nearest partial beside j on one side that the same notes but the upper one lie on
    // (0 for a notch, where the lower note alone would lie and no peak is), or -1 when there is none within reach.
    private float Neighbour(int lower, int j, int side, int multiple, ulong low, ulong high, PartialMatcher matcher, PeakSet peaks)
    {
        ulong own = lower < 64 ? 1UL << lower : 0, ownHigh = lower < 64 ? 0 : 1UL << (lower - 64);
        bool alone = low == own && high == ownHigh;
        for (int step = 1; step < multiple + 1; step++)
        {
            int i = j + side * step;
            if (i < 1 || i > matcher.Partials(lower) || i % multiple == 0)
                continue;
            int p = matcher.PeakOf(lower, i);
            if (p < 0)
            {
                if (alone)
                    return 0;
                continue;
            }
            if (_claimLow[p] == low && _claimHigh[p] == high)
                return peaks.Amplitude[p];
        }
        return -1;
    }
}

namespace Fretline.Platform.Chords;

/// <summary>
/// How far a note whose every partial lies on a lower note's series (an octave, a twelfth, two octaves, a seventeenth
/// or a nineteenth above it) stands out of that series: at each of the note's first partials, the power of the
/// series' peak there over what the lower note alone would put there, the median over those partials.
/// </summary>
/// <remarks>
/// A string's partials fall off smoothly but for the notches its pick and pickup cut, so the lower note alone puts
/// about as much at a partial as the mean of its neighbours (at least 0.6 of the stronger one: a notch beside it is no
/// hole in the note), and less where it has a notch of its own; a note sounding on top raises most of its partials
/// above their neighbours. A neighbour that made no peak counts with what the spectrum holds there, up to the least a
/// peak would need (see <see cref="PeakSet.Unseen"/>), not as nothing: the odd partials of a string a few tens of
/// milliseconds old are not peaks yet, and beside nothing any peak would stand out without end. A neighbour another due
/// note also lies on holds that note too (unless that note is on the lower note's series itself, and so was heard on
/// it): the neighbour on the other side stands in for it, moved along the fall of the lower note's clean partials; a
/// partial of the upper note that another due note lies on is not read.
/// A note sounding on top fills its 2nd or 3rd partial: where each of those that can be read against neighbours no
/// other heard note lies on is a notch of the series (under <see cref="NotchShare"/> of what the lower note alone puts
/// there), the upper note is not there, whatever its other partials show. A nylon string's body lifts its 3rd partial
/// and the ones a few times above it, the twelfth's fundamental and upper partials, while the twelfth's 2nd and 3rd
/// partials stay notches.
/// </remarks>
internal sealed class SeriesExcess
{
    // The first partials of the upper note read.
    private const int Partials = 6;

    // Fewest partials read for a verdict.
    private const int Fewest = 2;

    // Partials of the lower note looked at: its series up to the upper note's last partial read and one beyond.
    private const int Series = 6 * Partials + 2;

    // The share of the stronger neighbour the lower note puts at least at a partial.
    private const float StrongerShare = 0.6f;

    /// <summary>The upper note's 2nd and 3rd partials, where read, hold at least this share of the power the lower note alone puts there (see the remarks).</summary>
    public const float NotchShare = 0.2f;

    // Bounds of the fall of a string's partials, as the power of their number (1 / k^tilt).
    private const float LeastTilt = 0.3f, MostTilt = 2.5f;

    private CandidateNotes? _candidates;
    private ulong _sameLow, _sameHigh;
    private readonly ulong[] _claimLow;
    private readonly ulong[] _claimHigh;
    private readonly float[] _ratios = new float[Partials];
    private readonly float[] _amplitude = new float[Series + 1];
    private readonly bool[] _clean = new bool[Series + 1];
    private readonly bool[] _peaked = new bool[Series + 1];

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

    /// <summary>Notes which due notes heard in the window before (<paramref name="heard"/> by candidate) lie on each peak, from the partials the matcher found.</summary>
    public void Claim(CandidateNotes candidates, PartialMatcher matcher, ReadOnlySpan<bool> heard, int peaks)
    {
        _candidates = candidates;
        Array.Clear(_claimLow, 0, peaks);
        Array.Clear(_claimHigh, 0, peaks);
        for (int c = 0; c < candidates.DueCount; c++)
        {
            if (!heard[c])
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
        int top = Math.Min(Math.Min(Series, matcher.Partials(lower)), multiple * Partials + 1);
        OnSameSeries(lower);
        for (int j = 1; j <= top; j++)
        {
            int p = matcher.PeakOf(lower, j);
            _peaked[j] = p >= 0;
            _amplitude[j] = p >= 0 ? peaks.Amplitude[p] : peaks.UnseenAt(matcher.Expected(lower, j));
            _clean[j] = p < 0 || OnlyBy(p, lower, upper);
        }
        float tilt = Tilt(top, multiple);
        int n = 0;
        float filled = float.NaN;
        for (int k = 1; k <= Partials && multiple * k <= top; k++)
        {
            int j = multiple * k;
            if (!_peaked[j] || !_clean[j])
                continue;
            float reference = Reference(j, top, tilt);
            if (reference < 0)
                continue;
            float a = _amplitude[j];
            float ratio = reference > 0 ? a * a / (reference * reference) : float.PositiveInfinity;
            _ratios[n++] = ratio;
            if (k is 2 or 3 && Alone(matcher.PeakOf(lower, j - 1), lower, upper) && (j + 1 > top || Alone(matcher.PeakOf(lower, j + 1), lower, upper)))
                filled = float.IsNaN(filled) ? ratio : Math.Max(filled, ratio);
        }
        if (n < Fewest)
            return float.NaN;
        if (filled < NotchShare)
            return filled;
        var ratios = _ratios.AsSpan(0, n);
        ratios.Sort();
        return n % 2 == 1 ? ratios[n / 2] : 0.5f * (ratios[n / 2 - 1] + ratios[n / 2]);
    }

    // What the lower note alone would put at partial j, from its clean neighbours; -1 when neither is clean.
    private float Reference(int j, int top, float tilt)
    {
        bool below = j - 1 >= 1 && _clean[j - 1], above = j + 1 <= top && _clean[j + 1];
        if (below && above)
        {
            float a = _amplitude[j - 1], b = _amplitude[j + 1];
            return Math.Max(0.5f * (a + b), StrongerShare * Math.Max(a, b));
        }
        if (below)
            return _amplitude[j - 1] * MathF.Pow((j - 1f) / j, tilt);
        if (above)
            return _amplitude[j + 1] * MathF.Pow((j + 1f) / j, tilt);
        return -1;
    }

    // The fall of the lower note's clean partials from the second up (the first a body may weaken), as the power of
    // their number: the slope of a line through the logarithms that the partials below it (notches) pull on little.
    private float Tilt(int top, int multiple)
    {
        float alpha = 0, beta = 1;
        for (int round = 0; round < 3; round++)
        {
            double sw = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (int j = 2; j <= top; j++)
            {
                if (j % multiple == 0 || !_clean[j] || !_peaked[j])
                    continue;
                double x = Math.Log(j), y = Math.Log(_amplitude[j]);
                double r = round == 0 ? 0 : y - (alpha - beta * x);
                double w = r >= 0 ? 1 : 1 / (1 + r * r);
                sw += w;
                sx += w * x;
                sy += w * y;
                sxx += w * x * x;
                sxy += w * x * y;
            }
            double det = sw * sxx - sx * sx;
            if (sw < 2 || det < 1e-6)
                return 1;
            beta = (float)(-(sw * sxy - sx * sy) / det);
            alpha = (float)((sy + beta * sx) / sw);
        }
        return Math.Clamp(beta, LeastTilt, MostTilt);
    }

    // The due notes whose every partial lies on the lower note's series too: what they were heard on is that series,
    // so they leave its partials readable. Else two notes on a low string's series that it sounds strongly (its octave
    // and its twelfth, over a string whose fundamental is weak) would, each heard once, lift each other.
    private void OnSameSeries(int lower)
    {
        _sameLow = _sameHigh = 0;
        if (_candidates == null)
            return;
        for (int c = 0; c < _candidates.DueCount; c++)
        {
            if (Multiple(_candidates.Midi(c) - _candidates.Midi(lower)) == 0)
                continue;
            if (c < 64)
                _sameLow |= 1UL << c;
            else
                _sameHigh |= 1UL << (c - 64);
        }
    }

    // Whether no due note but the lower and the upper one, or one on the lower note's series, lies on peak p.
    private bool OnlyBy(int p, int lower, int upper) => Only(p, lower, upper, _sameLow, _sameHigh);

    // Whether no heard due note but the lower and the upper one lies on peak p (-1 for none), not even one on the
    // lower note's series: a neighbour that holds another note says nothing of the lower note's notches.
    private bool Alone(int p, int lower, int upper) => p < 0 || Only(p, lower, upper, 0, 0);

    private bool Only(int p, int lower, int upper, ulong exceptLow, ulong exceptHigh)
    {
        ulong low = _claimLow[p] & ~exceptLow, high = _claimHigh[p] & ~exceptHigh;
        Clear(ref low, ref high, lower);
        Clear(ref low, ref high, upper);
        return low == 0 && high == 0;
    }

    private static void Clear(ref ulong low, ref ulong high, int c)
    {
        if (c < 64)
            low &= ~(1UL << c);
        else
            high &= ~(1UL << (c - 64));
    }
}

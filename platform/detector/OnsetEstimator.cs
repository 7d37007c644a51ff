namespace Fretline.Platform.Detector;

/// <summary>Estimates the fundamental of the short stretch of signal after a note's onset, before a whole window of the note has arrived.</summary>
/// <remarks>
/// Each lag is compared over all the samples the stretch holds at that lag (the normalised square
/// difference with the overlap shrinking as the lag grows), so that 15 ms of a note still show
/// its period at full strength; the first peak nearly as high as the highest one is the period.
/// </remarks>
internal sealed class OnsetEstimator
{
    // A peak this close to the highest one, as a share of it, is taken as the period when it comes first.
    private const float FirstPeakShare = 0.8f;

    // The longest lag compared leaves at least this share of the stretch overlapping.
    private const double LeastOverlap = 0.4;

    // A period is only taken when it is at most this share of the longest lag: a note whose
    // period the stretch cannot yet hold twice would show one of its harmonics instead.
    private const double LongestPeriod = 0.7;

    // Mean square below which a stretch counts as silence (about -90 dBFS).
    private const float SilencePower = 1e-9f;

    // The part after an onset is read for its upper partials at every Step-th sample, as the
    // whole-window estimate reads them: near 11 kHz.
    private readonly int _step;
    private readonly float[] _windowed;
    private readonly int[] _peaks;
    private readonly int _rate;
    private readonly float[] _x;
    private readonly float[] _nsdf;
    private readonly double[] _energy;

    /// <summary>An estimator for stretches of at most <paramref name="longest"/> samples at <paramref name="sampleRate"/> Hz.</summary>
    public OnsetEstimator(int sampleRate, int longest)
    {
        _rate = sampleRate;
        _x = new float[longest];
        _nsdf = new float[longest];
        _energy = new double[longest + 1];
        _step = PitchEstimator.CoarseStep(sampleRate);
        _windowed = new float[longest / _step + 1];
        _peaks = new int[longest];
    }

    /// <summary>Height (0 to 1) of the normalised square difference at the last estimate's period; 0 when it had no pitch.</summary>
    public float Clarity { get; private set; }

    /// <summary>Fundamental in Hz of a stretch of filtered samples, or 0 when it is silent or shows no period in 50–1600 Hz; <paramref name="tilted"/> reads its first difference instead, which weighs each partial by its frequency.</summary>
    public float Estimate(ReadOnlySpan<float> stretch, bool tilted = false)
    {
        Clarity = 0;
        int n = Math.Min(stretch.Length, _x.Length);
        var x = _x.AsSpan(0, n);
        float mean = 0;
        foreach (var v in stretch[..n])
            mean += v;
        mean /= n;
        for (int i = 0; i < n; i++)
            x[i] = !tilted ? stretch[i] - mean : i + 1 < n ? stretch[i + 1] - stretch[i] : 0;
        _energy[0] = 0;
        for (int i = 0; i < n; i++)
            _energy[i + 1] = _energy[i] + (double)x[i] * x[i];
        if (!(_energy[n] / n >= SilencePower) || !double.IsFinite(_energy[n]))
            return 0;
        int minLag = Math.Max(2, (int)(_rate / PitchEstimator.MaxPitch));
        int maxLag = Math.Min((int)Math.Ceiling(_rate / PitchEstimator.MinPitch), (int)(n * (1 - LeastOverlap)));
        if (maxLag <= minLag + 2)
            return 0;
        var nsdf = _nsdf.AsSpan(0, maxLag + 2);
        for (int tau = 1; tau <= maxLag + 1; tau++)
        {
            int overlap = n - tau;
            // Energy of the first and of the last `overlap` samples.
            double m = _energy[overlap] + (_energy[n] - _energy[tau]);
            nsdf[tau] = m > 0 ? (float)(2 * PitchEstimator.Dot(x[..overlap], x[tau..]) / m) : 0;
        }

        // Key maxima: the highest point of each positive lobe after the first negative crossing,
        // at the shortest period searched or beyond.
        int t = 1;
        while (t <= maxLag && nsdf[t] > 0)
            t++;
        t = Math.Max(t, minLag);
        float highest = 0;
        for (int k = t; k <= maxLag; k++)
            if (nsdf[k] > highest && nsdf[k] >= nsdf[k - 1] && nsdf[k] >= nsdf[k + 1])
                highest = nsdf[k];
        if (highest <= 0)
            return 0;
        int peaks = 0, chosen = -1;
        while (t <= maxLag && peaks < _peaks.Length)
        {
            // Written so that a value that is not a number counts as no lobe and moves on.
            if (!(nsdf[t] > 0))
            {
                t++;
                continue;
            }
            int peak = t;
            while (t <= maxLag && nsdf[t] > 0)
            {
                if (nsdf[t] > nsdf[peak])
                    peak = t;
                t++;
            }
            if (nsdf[peak] < nsdf[peak + 1])
                continue;
            _peaks[peaks++] = peak;
            if (nsdf[peak] >= FirstPeakShare * highest)
            {
                chosen = peak;
                break;
            }
        }
        if (chosen < 0)
            return 0;
        // A thump or a string ringing along below the note can make a whole multiple of the
        // note's period the highest peak (see UpperPartials); the stretch is then as clear as it
        // repeats at that multiple.
        int clearest = chosen;
        for (int i = 0; i < peaks - 1; i++)
        {
            int p = _peaks[i];
            double whole = Math.Round((double)chosen / p);
            if (nsdf[p] >= UpperPartials.Floor && whole >= 2 && whole <= UpperPartials.Multiple
                && Math.Abs((double)chosen / p - whole) <= 0.03 * whole
                && UpperPartials.Share(x, _step, _rate, _rate / (double)p, (int)whole, _windowed) <= UpperPartials.MostOther)
            {
                chosen = p;
                break;
            }
        }
        Clarity = Math.Max(Top(nsdf, clearest).Height, Top(nsdf, chosen).Height);
        double f = _rate / Top(nsdf, chosen).Lag;
        if (chosen > LongestPeriod * maxLag)
            Clarity = 0;
        return Clarity > 0 && f >= PitchEstimator.MinPitch && f <= PitchEstimator.MaxPitch ? (float)f : 0;
    }

    // The top of the parabola through a peak of the function and its neighbours.
    private static (double Lag, float Height) Top(ReadOnlySpan<float> nsdf, int peak)
    {
        float a = nsdf[peak - 1], b = nsdf[peak], c = nsdf[peak + 1];
        double d = a - 2.0 * b + c;
        double offset = d < 0 ? Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5) : 0;
        return (peak + offset, (float)(b - 0.25 * (a - c) * offset));
    }
}

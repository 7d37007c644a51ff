using System.Numerics;
using System.Runtime.InteropServices;

namespace Fretline.Platform.Pitch;

/// <summary>Estimates the fundamental of one analysis window with a normalised square difference function: a coarse search on a decimated copy, then a refinement at the full rate.</summary>
internal sealed class PitchEstimator
{
    /// <summary>Lowest sample rate in Hz that still resolves the highest pitch.</summary>
    public const int MinSampleRate = 4000;

    /// <summary>Lowest pitch searched, in Hz.</summary>
    public const double MinPitch = 50.0;

    /// <summary>Highest pitch searched, in Hz.</summary>
    public const double MaxPitch = 1600.0;

    // Rate the coarse search runs at: high enough to keep harmonics up to about 5 kHz.
    private const int CoarseRate = 11025;

    // Share of the strongest peak that an earlier (shorter-period) peak needs to be chosen.
    private const float PeakShare = 0.88f;

    // Below this clarity the window is taken to have no pitch.
    private const float MinClarity = 0.45f;

    // Mean square below which a window counts as silence (about -90 dBFS).
    private const float SilencePower = 1e-9f;

    private readonly int _rate;
    private readonly int _factor;
    private readonly float[] _taps;
    private readonly float[] _coarse;
    private readonly float[] _coarseNsdf;
    private readonly float[] _fine;
    private readonly int _coarseMaxLag;
    private readonly int _coarseSpan;
    private readonly int _fineMaxLag;
    private readonly int _fineSpan;

    public PitchEstimator(int sampleRate)
    {
        _rate = sampleRate;
        _factor = Math.Max(1, sampleRate / CoarseRate);
        MaxSegmentLength = (sampleRate + PitchDetector.SegmentsPerSecond - 1) / PitchDetector.SegmentsPerSecond;
        WindowLength = 2 * sampleRate / PitchDetector.SegmentsPerSecond;

        _taps = _factor > 1 ? LowPass(_factor) : [1f];
        int coarseLength = (WindowLength - _taps.Length) / _factor + 1;
        _coarse = new float[coarseLength];
        double coarseRate = (double)sampleRate / _factor;
        _coarseMaxLag = (int)Math.Ceiling(coarseRate / MinPitch) + 2;
        _coarseSpan = coarseLength - _coarseMaxLag - 1;
        _coarseNsdf = new float[_coarseMaxLag + 2];

        _fineMaxLag = (int)Math.Ceiling(sampleRate / MinPitch) + _factor + 3;
        _fineSpan = WindowLength - _fineMaxLag - 1;
        _fine = new float[WindowLength];
    }

    /// <summary>Samples in one window, in samples at the full rate.</summary>
    public int WindowLength { get; }

    /// <summary>Longest segment, in samples at the full rate.</summary>
    public int MaxSegmentLength { get; }

    /// <summary>Fundamental of the window in Hz, or 0 when it is silent, unpitched or outside 50–1600 Hz.</summary>
    public float Estimate(ReadOnlySpan<float> window)
    {
        float mean = Sum(window) / window.Length;
        var fine = _fine.AsSpan(0, window.Length);
        for (int i = 0; i < window.Length; i++)
            fine[i] = window[i] - mean;
        float power = Dot(fine, fine) / fine.Length;
        if (!(power >= SilencePower) || !float.IsFinite(power))
            return 0f;

        Decimate(fine);
        double coarseLag = CoarsePeak();
        if (coarseLag <= 0)
            return 0f;

        double lag = Refine(fine, coarseLag * _factor);
        if (lag <= 0)
            return 0f;
        double f = _rate / lag;
        if (f < MinPitch || f > MaxPitch)
            return 0f;
        return (float)f;
    }

    private void Decimate(ReadOnlySpan<float> x)
    {
        var taps = _taps.AsSpan();
        for (int i = 0; i < _coarse.Length; i++)
            _coarse[i] = Dot(x.Slice(i * _factor, taps.Length), taps);
    }

    // Lag in coarse samples of the chosen peak (parabolically interpolated), or 0 when there is no clear pitch.
    private double CoarsePeak()
    {
        var y = _coarse.AsSpan();
        int n = _coarseSpan;
        var head = y[..n];
        float e0 = Dot(head, head);
        float et = e0;
        var nsdf = _coarseNsdf.AsSpan();
        nsdf[0] = 1f;
        for (int tau = 1; tau <= _coarseMaxLag; tau++)
        {
            // Energy of y[tau .. tau + n) kept by sliding.
            float leaving = y[tau - 1];
            float entering = y[tau + n - 1];
            et += entering * entering - leaving * leaving;
            float r = Dot(head, y.Slice(tau, n));
            float m = e0 + et;
            nsdf[tau] = m > 0 ? 2f * r / m : 0f;
        }

        double minLag = _rate / _factor / MaxPitch * 0.5;
        float best = 0f;
        int tau0 = 1;
        while (tau0 < _coarseMaxLag && nsdf[tau0] > 0)
            tau0++;
        // Key maxima: the highest point of each positive lobe after the first negative crossing.
        for (int t = tau0; t < _coarseMaxLag; t++)
            if (nsdf[t] > best && nsdf[t] >= nsdf[t - 1] && nsdf[t] >= nsdf[t + 1])
                best = nsdf[t];
        if (best < MinClarity)
            return 0;
        float bar = best * PeakShare;
        int t0 = tau0;
        while (t0 < _coarseMaxLag)
        {
            if (nsdf[t0] > 0)
            {
                int peak = t0;
                while (t0 < _coarseMaxLag && nsdf[t0] > 0)
                {
                    if (nsdf[t0] > nsdf[peak])
                        peak = t0;
                    t0++;
                }
                if (nsdf[peak] >= bar && peak >= minLag && peak < _coarseMaxLag)
                    return peak + Vertex(nsdf[peak - 1], nsdf[peak], nsdf[peak + 1]);
            }
            t0++;
        }
        return 0;
    }

    // Exact lag in full-rate samples near the coarse guess, or 0 when no peak is found there.
    private double Refine(ReadOnlySpan<float> x, double guess)
    {
        int lo = Math.Max(2, (int)Math.Floor(guess) - _factor - 1);
        int hi = Math.Min(_fineMaxLag - 1, (int)Math.Ceiling(guess) + _factor + 1);
        if (hi - lo < 2)
            return 0;
        int n = _fineSpan;
        var head = x[..n];
        float e0 = Dot(head, head);
        Span<float> values = stackalloc float[hi - lo + 1];
        for (int tau = lo; tau <= hi; tau++)
        {
            var tail = x.Slice(tau, n);
            float m = e0 + Dot(tail, tail);
            values[tau - lo] = m > 0 ? 2f * Dot(head, tail) / m : 0f;
        }
        int best = -1;
        double bestDistance = double.MaxValue;
        for (int i = 1; i < values.Length - 1; i++)
        {
            if (values[i] >= values[i - 1] && values[i] >= values[i + 1])
            {
                double d = Math.Abs(lo + i - guess);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }
        if (best < 0)
            return 0;
        return lo + best + Vertex(values[best - 1], values[best], values[best + 1]);
    }

    // Offset of the vertex of the parabola through three equally spaced points, from the middle one.
    private static double Vertex(float a, float b, float c)
    {
        double d = a - 2.0 * b + c;
        if (d >= 0)
            return 0;
        double o = 0.5 * (a - c) / d;
        return Math.Clamp(o, -0.5, 0.5);
    }

    // Windowed-sinc low-pass for decimation by the given factor, unity gain at 0 Hz.
    private static float[] LowPass(int factor)
    {
        int half = 4 * factor;
        var taps = new float[2 * half + 1];
        double cutoff = 0.45 / factor;
        double sum = 0;
        for (int i = 0; i < taps.Length; i++)
        {
            int k = i - half;
            double sinc = k == 0 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * k) / (Math.PI * k);
            double w = 0.5 + 0.5 * Math.Cos(Math.PI * k / (half + 1));
            taps[i] = (float)(sinc * w);
            sum += taps[i];
        }
        for (int i = 0; i < taps.Length; i++)
            taps[i] = (float)(taps[i] / sum);
        return taps;
    }

    private static float Sum(ReadOnlySpan<float> x)
    {
        var acc = Vector<float>.Zero;
        int i = 0;
        var vx = MemoryMarshal.Cast<float, Vector<float>>(x);
        for (; i < vx.Length; i++)
            acc += vx[i];
        float s = Vector.Sum(acc);
        for (i *= Vector<float>.Count; i < x.Length; i++)
            s += x[i];
        return s;
    }

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var va = MemoryMarshal.Cast<float, Vector<float>>(a);
        var vb = MemoryMarshal.Cast<float, Vector<float>>(b[..a.Length]);
        var acc0 = Vector<float>.Zero;
        var acc1 = Vector<float>.Zero;
        int i = 0;
        for (; i + 1 < va.Length; i += 2)
        {
            acc0 += va[i] * vb[i];
            acc1 += va[i + 1] * vb[i + 1];
        }
        if (i < va.Length)
            acc0 += va[i] * vb[i];
        float s = Vector.Sum(acc0 + acc1);
        for (i = va.Length * Vector<float>.Count; i < a.Length; i++)
            s += a[i] * b[i];
        return s;
    }
}

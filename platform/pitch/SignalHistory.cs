using System.Numerics;

namespace Fretline.Platform.Pitch;

/// <summary>The newest stretch of the signal as estimates are drawn from it, low-passed, both as it is and with the mains hum taken out, and how much of its energy the hum removal left.</summary>
internal sealed class SignalHistory
{
    private readonly SmoothingFilter _lowPass;
    private readonly LineNotches _notches;
    private readonly float[] _samples;
    private readonly float[] _dehummed;
    private readonly int _window;
    private int _count;
    // Energy of the low-passed signal before and after the line notches, in this segment and the one before.
    private double _before, _after, _lastBefore, _lastAfter;

    /// <summary>A history for a signal at <paramref name="sampleRate"/> Hz that keeps the newest <paramref name="window"/> samples (two segments) and takes at most <paramref name="longestSegment"/> samples at a time.</summary>
    public SignalHistory(int sampleRate, int window, int longestSegment)
    {
        // A binomial smoother keeps the harmonics that carry the pitch and sheds most of the
        // broadband noise above them; its order grows with the rate so the cut-off stays near 4 kHz.
        _lowPass = new SmoothingFilter(FilterOrder(sampleRate), longestSegment);
        _notches = new LineNotches(sampleRate);
        _window = window;
        _samples = new float[window + longestSegment];
        _dehummed = new float[_samples.Length];
        Reset();
    }

    /// <summary>The newest window of low-passed samples.</summary>
    public ReadOnlySpan<float> Window => _samples.AsSpan(_count - _window, _window);

    /// <summary>The newest window of low-passed samples with the mains hum taken out.</summary>
    public ReadOnlySpan<float> Dehummed => _dehummed.AsSpan(_count - _window, _window);

    /// <summary>Share of the low-passed energy of the current and the previous segment that the hum removal left: near 0 for hum alone, above 1 while the notches ring on after a note has stopped.</summary>
    public double LeftByNotches
    {
        get
        {
            double before = _before + _lastBefore;
            return before > 0 ? (_after + _lastAfter) / before : _after + _lastAfter > 0 ? double.PositiveInfinity : 1;
        }
    }

    /// <summary>Forgets the signal: the history becomes silence.</summary>
    public void Reset()
    {
        Array.Clear(_samples);
        Array.Clear(_dehummed);
        _lowPass.Reset();
        _notches.Reset();
        _count = _window;
        _before = _after = _lastBefore = _lastAfter = 0;
    }

    /// <summary>Filters new samples (at most one segment's worth) onto the end of the history.</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        if (_count + samples.Length > _samples.Length)
        {
            Array.Copy(_samples, _count - _window, _samples, 0, _window);
            Array.Copy(_dehummed, _count - _window, _dehummed, 0, _window);
            _count = _window;
        }
        var filtered = _samples.AsSpan(_count, samples.Length);
        var dehummed = _dehummed.AsSpan(_count, samples.Length);
        _lowPass.Process(samples, filtered);
        filtered.CopyTo(dehummed);
        _before += Energy(filtered);
        _notches.Process(dehummed);
        _after += Energy(dehummed);
        _count += samples.Length;
    }

    /// <summary>Marks the end of a segment: the energies start over for the next one.</summary>
    public void EndSegment() => (_lastBefore, _lastAfter, _before, _after) = (_before, _after, 0, 0);

    private static double Energy(ReadOnlySpan<float> x)
    {
        int w = Vector<float>.Count;
        var acc = Vector<float>.Zero;
        int i = 0;
        for (; i + w <= x.Length; i += w)
        {
            var v = new Vector<float>(x[i..]);
            acc += v * v;
        }
        double sum = Vector.Sum(acc);
        for (; i < x.Length; i++)
            sum += x[i] * x[i];
        return sum;
    }

    // Order of the binomial smoother whose half-power point is about 4 kHz at the given rate.
    private static int FilterOrder(int rate)
    {
        // cos^(2k)(pi f / rate) = 1/2 at f = 4 kHz.
        double c = Math.Cos(Math.PI * Math.Min(4000.0, 0.25 * rate) / rate);
        return Math.Clamp((int)Math.Round(Math.Log(0.5) / (2 * Math.Log(c))), 2, 64);
    }
}

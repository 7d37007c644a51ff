using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fretline.Platform.Detector;

/// <summary>The newest stretch of the signal as estimates are drawn from it, low-passed, both as it is and with the mains hum taken out, and how much of its energy the hum removal left.</summary>
/// <remarks>
/// Hum lies below a few hundred hertz, so it is found on every <c>step</c>-th low-passed sample
/// only (the rate the estimator's candidate search runs at), as what the line notches take out
/// there, and drawn between those samples in straight lines: at 11 kHz a line from sample to
/// sample misses a 180 Hz sine by about 60 dB. This is a quarter of the work of notching every
/// sample, and takes nothing else out of the note.
/// </remarks>
internal sealed class SignalHistory
{
    private readonly SmoothingFilter _lowPass;
    private readonly LineNotches _notches;
    // The notches at the lines' 4th to 6th harmonics (a transformer's hum) run only while the
    // lower notches take out at least UpperHumShare of the energy and that hum has held its
    // level within SteadyHum of its highest over SteadySegments segments: what the lower
    // notches take from a low note dies away with the note, and so do not cost the work.
    private const double UpperHumShare = 0.02;
    private const int SteadySegments = 15;
    private const double SteadyHum = 0.3;

    /// <summary>Windows the longer look at a fading note spans.</summary>
    public const int LongerWindows = 5;

    /// <summary>Least share of a window's energy that must lie in the band the pitch is read from (below about 4 kHz) for the window to have a pitch: a square wave above hearing (22 kHz) has nearly all its power beyond it, and its aliases there are no note; a guitar's note has most of its power in the band, even 10 dB above white noise.</summary>
    public const double LeastInBand = 0.05;

    private readonly LineNotches _upperNotches;
    // Energy of the samples as given and after the low-pass, in this segment and the one before.
    private double _given, _band, _lastGiven, _lastBand;
    private readonly float[] _clear;
    private float _lastHumAll, _previousHumAll;
    // Samples since the upper notches last started.
    private int _clearFor;
    // Energy the lower notches took out of each of the last segments, oldest first, and whether it held steady.
    private readonly double[] _removed = new double[SteadySegments];
    private bool _steadyHum;
    private readonly float[] _samples;
    private readonly float[] _dehummed;
    private readonly float[] _picked;
    private readonly float[] _pickedAll;
    private readonly int _window;
    // Samples kept: LongerWindows windows, for the longer look at a fading note.
    private readonly int _kept;
    private readonly int _step;
    private int _count;
    // Samples to go before the next picked one; where the last picked sample lies in the
    // buffers; the hum found there and at the picked sample before it.
    private int _toNextPick;
    private int _lastPickAt;
    private float _lastHum, _previousHum;
    // Energy of the low-passed signal before and after the line notches, in this segment and the one before.
    private double _before, _after, _lastBefore, _lastAfter;

    /// <summary>A history for a signal at <paramref name="sampleRate"/> Hz that keeps the newest <paramref name="window"/> samples (two segments) and takes at most <paramref name="longestSegment"/> samples at a time.</summary>
    public SignalHistory(int sampleRate, int window, int longestSegment)
    {
        // A binomial smoother keeps the harmonics that carry the pitch and sheds most of the
        // broadband noise above them; its order grows with the rate so the cut-off stays near 4 kHz.
        _lowPass = new SmoothingFilter(FilterOrder(sampleRate), longestSegment);
        _step = PitchEstimator.CoarseStep(sampleRate);
        _notches = new LineNotches((double)sampleRate / _step);
        _upperNotches = new LineNotches((double)sampleRate / _step, LineNotches.Upper);
        _window = window;
        _kept = LongerWindows * window;
        // Room for ten segments past the kept ones, so the history moves back only every ten.
        _samples = new float[_kept + 10 * longestSegment];
        _dehummed = new float[_samples.Length];
        _clear = new float[_samples.Length];
        _picked = new float[longestSegment / _step + 1];
        _pickedAll = new float[_picked.Length];
        Reset();
    }

    /// <summary>The newest window of low-passed samples.</summary>
    public ReadOnlySpan<float> Window => _samples.AsSpan(_count - _window, _window);

    /// <summary>The newest <see cref="LongerWindows"/> windows of low-passed samples (200 ms): a longer look at a note fading into noise.</summary>
    public ReadOnlySpan<float> Longer => _samples.AsSpan(_count - _kept, _kept);

    /// <summary>The newest window of low-passed samples with the mains hum taken out.</summary>
    public ReadOnlySpan<float> Dehummed => _dehummed.AsSpan(_count - _window, _window);

    /// <summary>The newest window of low-passed samples with the mains hum taken out up to its 6th harmonic, or the window without its lower harmonics only while <see cref="ClearReady"/> is false.</summary>
    public ReadOnlySpan<float> Clear => ClearReady ? _clear.AsSpan(_count - _window, _window) : Dehummed;

    /// <summary>Whether the upper harmonics have been taken out of the whole newest window (they are, while hum shows in the lower ones).</summary>
    public bool ClearReady => _clearFor >= _window;

    /// <summary>Share of the low-passed energy of the current and the previous segment that the hum removal left: near 0 for hum alone, above 1 while the notches ring on after a note has stopped.</summary>
    public double LeftByNotches
    {
        get
        {
            double before = _before + _lastBefore;
            return before > 0 ? (_after + _lastAfter) / before : _after + _lastAfter > 0 ? double.PositiveInfinity : 1;
        }
    }

    /// <summary>Whether the current and the previous segment hold at least <see cref="LeastInBand"/> of their energy in the band the pitch is read from (silence does).</summary>
    public bool InBand
    {
        get
        {
            double given = _given + _lastGiven;
            return given <= 0 || _band + _lastBand >= LeastInBand * given;
        }
    }

    /// <summary>Forgets the signal: the history becomes silence.</summary>
    public void Reset()
    {
        Array.Clear(_samples);
        Array.Clear(_dehummed);
        Array.Clear(_clear);
        _lowPass.Reset();
        _notches.Reset();
        _upperNotches.Reset();
        _lastHumAll = _previousHumAll = 0;
        _clearFor = 0;
        Array.Clear(_removed);
        _steadyHum = false;
        _count = _kept;
        _before = _after = _lastBefore = _lastAfter = 0;
        _given = _band = _lastGiven = _lastBand = 0;
        // The silence before the signal was picked at the same spacing.
        _toNextPick = 0;
        _lastPickAt = _count - _step;
        _lastHum = _previousHum = 0;
    }

    /// <summary>Filters new samples (at most one segment's worth) onto the end of the history.</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        if (_count + samples.Length > _samples.Length)
        {
            Array.Copy(_samples, _count - _kept, _samples, 0, _kept);
            Array.Copy(_dehummed, _count - _kept, _dehummed, 0, _kept);
            Array.Copy(_clear, _count - _kept, _clear, 0, _kept);
            _lastPickAt -= _count - _kept;
            _count = _kept;
        }
        var filtered = _samples.AsSpan(_count, samples.Length);
        _given += _lowPass.Process(samples, filtered);
        _band += Energy(filtered);
        int picks = 0;
        for (int i = _toNextPick; i < filtered.Length; i += _step)
            _picked[picks++] = filtered[i];
        var picked = _picked.AsSpan(0, picks);
        _before += Energy(picked);
        int at = _count + _toNextPick;
        _notches.Process(picked);
        _after += Energy(picked);
        // The upper harmonics are taken out only while the lower ones show steady hum.
        bool upper = _steadyHum && 1 - LeftByNotches >= UpperHumShare;
        var all = _pickedAll.AsSpan(0, picks);
        if (upper)
        {
            picked.CopyTo(all);
            _upperNotches.Process(all);
        }
        else if (_clearFor > 0)
        {
            _upperNotches.Reset();
            _clearFor = 0;
        }
        for (int k = 0; k < picks; k++, at += _step)
        {
            float h = _samples[at] - picked[k];
            if (!float.IsFinite(h))
                h = 0;
            Dehum(_dehummed, _lastPickAt, at, _lastHum, h);
            if (upper)
            {
                float h2 = _samples[at] - all[k];
                if (!float.IsFinite(h2))
                    h2 = 0;
                Dehum(_clear, _lastPickAt, at, _lastHumAll, h2);
                (_previousHumAll, _lastHumAll) = (_lastHumAll, h2);
            }
            (_previousHum, _lastHum, _lastPickAt) = (_lastHum, h, at);
        }
        _count += samples.Length;
        _toNextPick = at - _count;
        // Past the last picked sample the hum goes on along the line through the last two.
        Dehum(_dehummed, _lastPickAt, _count - 1, _lastHum, _lastHum + (_lastHum - _previousHum) * (_count - 1 - _lastPickAt) / _step);
        if (upper)
        {
            Dehum(_clear, _lastPickAt, _count - 1, _lastHumAll, _lastHumAll + (_lastHumAll - _previousHumAll) * (_count - 1 - _lastPickAt) / _step);
            _clearFor += samples.Length;
        }
    }

    // Takes the hum, drawn as a straight line from h0 at buffer index i0 to h1 at i1, out of the samples after i0 up to i1.
    private void Dehum(float[] into, int i0, int i1, float h0, float h1)
    {
        float slope = i1 > i0 ? (h1 - h0) / (i1 - i0) : 0;
        for (int i = i0 + 1; i <= i1; i++)
            into[i] = _samples[i] - (h0 + slope * (i - i0));
    }

    /// <summary>Marks the end of a segment: the energies start over for the next one.</summary>
    public void EndSegment()
    {
        Array.Copy(_removed, 1, _removed, 0, _removed.Length - 1);
        _removed[^1] = Math.Max(0, _before - _after);
        double least = double.MaxValue, most = 0;
        foreach (double r in _removed)
            (least, most) = (Math.Min(least, r), Math.Max(most, r));
        _steadyHum = most > 0 && least >= SteadyHum * most;
        (_lastBefore, _lastAfter, _before, _after) = (_before, _after, 0, 0);
        (_lastGiven, _lastBand, _given, _band) = (_given, _band, 0, 0);
    }

    /// <summary>Sum of the squared samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static double Energy(ReadOnlySpan<float> x)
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

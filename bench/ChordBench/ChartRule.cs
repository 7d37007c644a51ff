using Fretline.Platform.Dsp;

namespace Fretline.Bench.Chords;

/// <summary>
/// The rule open chart players judge chords by: a note is found when its fundamental, its 2nd or its 3rd harmonic
/// falls on the semitone of one of the strongest peaks of the spectrum, and a chord passes (all its notes credited)
/// when all but one of its notes are found. Like such players it looks only at peaks that stand out: above -80 dBFS
/// and at least <see cref="OverMedian"/> times the spectrum's median magnitude.
/// </summary>
public sealed class ChartRule
{
    /// <summary>Peaks looked at, strongest first.</summary>
    public const int Strongest = 16;

    /// <summary>A peak is looked at when it is this many times the median magnitude of the spectrum up to 5 kHz.</summary>
    public const float OverMedian = 4;

    // A peak counts above -80 dBFS, as ours.
    private const float Audible = 1e-4f;

    private readonly RealFft _fft;
    private readonly float[] _window;
    private readonly float[] _windowed;
    private readonly float[] _magnitudes;
    private readonly float[] _sorted;
    private readonly int[] _peaks = new int[Strongest];
    private readonly bool[] _found = new bool[128];
    private readonly double _binHz;
    private readonly float _scale;

    /// <summary>A rule that reads windows of <paramref name="length"/> samples at <paramref name="rate"/> Hz.</summary>
    public ChartRule(int rate, int length)
    {
        _fft = new RealFft(length);
        _window = new float[length];
        double sum = 0;
        for (int i = 0; i < length; i++)
            sum += _window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / length));
        _scale = (float)(2 / sum);
        _windowed = new float[length];
        _magnitudes = new float[_fft.BinCount];
        _sorted = new float[_fft.BinCount];
        _binHz = (double)rate / length;
    }

    /// <summary>Reads the newest window of <paramref name="samples"/>, tuned to A4 at <paramref name="a4"/> Hz: afterwards <see cref="Found"/> tells which notes it holds.</summary>
    public void Analyse(ReadOnlySpan<float> samples, double a4)
    {
        var x = samples[^_window.Length..];
        for (int i = 0; i < x.Length; i++)
            _windowed[i] = x[i] * _window[i];
        _fft.Magnitudes(_windowed, _magnitudes, _scale);
        int count = 0;
        int top = Math.Min(_magnitudes.Length - 1, (int)(5000 / _binHz));
        var sorted = _sorted.AsSpan(0, top);
        _magnitudes.AsSpan(0, top).CopyTo(sorted);
        sorted.Sort();
        float least = Math.Max(Audible, OverMedian * sorted[top / 2]);
        for (int b = Math.Max(2, (int)(55 / _binHz)); b < top; b++)
        {
            float v = _magnitudes[b];
            if (!(v > _magnitudes[b - 1] && v >= _magnitudes[b + 1] && v > least))
                continue;
            // Keep the strongest peaks, weakest last.
            int at = count < Strongest ? count++ : Strongest;
            if (at == Strongest && v <= _magnitudes[_peaks[Strongest - 1]])
                continue;
            at = Math.Min(at, Strongest - 1);
            while (at > 0 && _magnitudes[_peaks[at - 1]] < v)
            {
                _peaks[at] = _peaks[at - 1];
                at--;
            }
            _peaks[at] = b;
        }
        Array.Clear(_found);
        for (int i = 0; i < count; i++)
        {
            int b = _peaks[i];
            float l = _magnitudes[b - 1], c = _magnitudes[b], r = _magnitudes[b + 1];
            float d = l - 2 * c + r;
            double p = d < 0 ? Math.Clamp(0.5 * (l - r) / d, -0.5, 0.5) : 0;
            int midi = (int)Math.Round(69 + 12 * Math.Log2((b + p) * _binHz / a4));
            if (midi is >= 0 and < 128)
                _found[midi] = true;
        }
    }

    /// <summary>Whether a MIDI note's fundamental, 2nd or 3rd harmonic lies among the strongest peaks.</summary>
    public bool Found(int midi) => At(midi) || At(midi + 12) || At(midi + 19);

    private bool At(int midi) => midi is >= 0 and < 128 && _found[midi];
}

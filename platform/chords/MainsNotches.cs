namespace Fretline.Platform.Chords;

/// <summary>
/// Narrow notches at the mains lines (50 and 60 Hz) and the harmonics a transformer adds, up to the 6th: steady hum
/// goes within about a tenth of a second, while a string's partial a few hertz from a line keeps its strength and its
/// place in the spectrum, which the judge needs to tell it from the next note.
/// </summary>
/// <remarks>
/// Each section has its zeros on the unit circle at a line and its poles at radius exp(-pi * Width / rate), so a line
/// that drifts by 0.2 Hz still loses about 20 dB, a partial 3 Hz off loses half a decibel. The sections run in double
/// precision: in single precision the coefficients of such narrow low notches would move them by a tenth of a hertz.
/// </remarks>
internal sealed class MainsNotches
{
    /// <summary>Width of each notch (its 3 dB band) in Hz.</summary>
    public const double Width = 4;

    /// <summary>The lines notched, in Hz: both mains frequencies and their harmonics up to the 6th, each once.</summary>
    public static readonly double[] Lines = [50, 60, 100, 120, 150, 180, 200, 240, 250, 300, 360];

    private readonly double[] _twoCos;
    private readonly double[] _poleTwoCos;
    private readonly double _poleSquare;
    private readonly double _gain;

    // Per section its last two inputs and outputs: x1, x2, y1, y2.
    private readonly double[] _state;

    /// <summary>Notches for a signal sampled at <paramref name="sampleRate"/> Hz.</summary>
    public MainsNotches(int sampleRate)
    {
        double radius = Math.Exp(-Math.PI * Width / sampleRate);
        _poleSquare = radius * radius;
        _twoCos = new double[Lines.Length];
        _poleTwoCos = new double[Lines.Length];
        double gain = 1;
        for (int i = 0; i < Lines.Length; i++)
        {
            double w = 2 * Math.PI * Lines[i] / sampleRate;
            _twoCos[i] = 2 * Math.Cos(w);
            _poleTwoCos[i] = radius * _twoCos[i];
            // Gain at half the Nyquist frequency (z = i), where each section passes a little more than it takes in.
            gain *= Math.Abs(_twoCos[i]) / Math.Sqrt(Math.Pow(1 - _poleSquare, 2) + _poleTwoCos[i] * _poleTwoCos[i]);
        }
        _gain = 1 / gain;
        _state = new double[4 * Lines.Length];
    }

    /// <summary>Forgets the signal so far.</summary>
    public void Reset() => Array.Clear(_state);

    /// <summary>Takes the lines out of <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        var s = _state;
        int sections = _twoCos.Length;
        for (int n = 0; n < samples.Length; n++)
        {
            double x = samples[n];
            for (int i = 0, at = 0; i < sections; i++, at += 4)
            {
                double y = x - _twoCos[i] * s[at] + s[at + 1] + _poleTwoCos[i] * s[at + 2] - _poleSquare * s[at + 3];
                s[at + 1] = s[at];
                s[at] = x;
                s[at + 3] = s[at + 2];
                s[at + 2] = y;
                x = y;
            }
            samples[n] = (float)(_gain * x);
        }
        // A sample that is not a number would stay in the sections for ever.
        if (!double.IsFinite(s[^2]))
            Array.Clear(s);
    }
}

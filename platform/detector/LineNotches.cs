namespace Fretline.Platform.Detector;

/// <summary>Takes out the mains line frequencies (50 and 60 Hz) and their 2nd and 3rd harmonics (or other line harmonics given) with a cascade of notch filters: steady hum goes within about a tenth of a second, while a note keeps its period exactly, as any fixed filter leaves it.</summary>
/// <remarks>
/// Each notch has its zeros on the unit circle at one line harmonic, so that harmonic goes
/// entirely, and its poles just inside, <see cref="Bandwidth"/> wide, so a line that drifts by a
/// few tenths of a hertz still loses about 20 dB. The sections run in double precision: in
/// single precision the coefficients of such narrow low notches would move them by a tenth of
/// a hertz.
/// </remarks>
internal sealed class LineNotches
{
    /// <summary>Width of each notch, in Hz: a notch settles within about 1 / (pi * Bandwidth) s.</summary>
    public const double Bandwidth = 10.0;

    private static readonly double[] Lower = [50, 100, 150, 60, 120, 180];

    /// <summary>The 4th to 6th harmonics of both lines that a transformer's hum adds.</summary>
    public static readonly double[] Upper = [200, 250, 300, 240, 360];

    private readonly double[] _centres;

    // Per section: y = x - c x1 + x2 + a y1 - b y2, with c = 2 cos(w), a = 2 r cos(w), b = r^2.
    private readonly double[] _c;
    private readonly double _a0, _a1, _a2, _a3, _a4, _a5;
    private readonly double _b;
    private readonly double _gain;
    private readonly double[] _state;
    private readonly double[] _a;

    /// <summary>A cascade for a signal sampled at <paramref name="sampleRate"/> Hz, at the lines and their 2nd and 3rd harmonics unless other <paramref name="centres"/> (Hz) are given.</summary>
    public LineNotches(double sampleRate, double[]? centres = null)
    {
        var centresHz = _centres = centres ?? Lower;
        double r = Math.Exp(-Math.PI * Bandwidth / sampleRate);
        _c = new double[centresHz.Length];
        var a = _a = new double[centresHz.Length];
        for (int k = 0; k < centresHz.Length; k++)
        {
            double w = 2 * Math.PI * centresHz[k] / sampleRate;
            _c[k] = 2 * Math.Cos(w);
            a[k] = 2 * r * Math.Cos(w);
        }
        if (a.Length == 6)
            (_a0, _a1, _a2, _a3, _a4, _a5) = (a[0], a[1], a[2], a[3], a[4], a[5]);
        _b = r * r;
        // Away from the lines each section lets a little more through than it takes in, the more
        // so the lower the rate: the cascade is scaled to pass a quarter of the rate unchanged.
        var z = System.Numerics.Complex.ImaginaryOne;
        var response = System.Numerics.Complex.One;
        for (int k = 0; k < centresHz.Length; k++)
            response *= (1 - _c[k] / z + 1 / (z * z)) / (1 - a[k] / z + _b / (z * z));
        _gain = 1 / response.Magnitude;
        // Two past inputs and two past outputs per section; a section's output is the next one's input.
        _state = new double[2 * (centresHz.Length + 1)];
    }

    /// <summary>Forgets the signal so far.</summary>
    public void Reset() => Array.Clear(_state);

    // The same recursion for any number of sections, their state kept in the array.
    private void ProcessAny(Span<float> samples)
    {
        var s = _state;
        int n = _centres.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            for (int k = 0; k < n; k++)
            {
                double y = x - _c[k] * s[2 * k] + s[2 * k + 1] + _a[k] * s[2 * k + 2] - _b * s[2 * k + 3];
                s[2 * k + 1] = s[2 * k];
                s[2 * k] = x;
                x = y;
            }
            s[2 * n + 1] = s[2 * n];
            s[2 * n] = x;
            samples[i] = (float)(_gain * x);
        }
        if (!double.IsFinite(s[2 * n] + s[2 * n + 1]))
            Array.Clear(s);
    }

    /// <summary>Removes the line harmonics from <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        if (samples.IsEmpty)
            return;
        if (_centres.Length != 6)
        {
            ProcessAny(samples);
            return;
        }
        // The state in locals, so the six recursions run side by side in registers.
        var s = _state;
        double x1 = s[0], x2 = s[1], p1 = s[2], p2 = s[3], q1 = s[4], q2 = s[5], u1 = s[6], u2 = s[7];
        double v1 = s[8], v2 = s[9], w1 = s[10], w2 = s[11], y1 = s[12], y2 = s[13];
        double c0 = _c[0], c1 = _c[1], c2 = _c[2], c3 = _c[3], c4 = _c[4], c5 = _c[5], b = _b, gain = _gain;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double p = x - c0 * x1 + x2 + _a0 * p1 - b * p2;
            double q = p - c1 * p1 + p2 + _a1 * q1 - b * q2;
            double u = q - c2 * q1 + q2 + _a2 * u1 - b * u2;
            double v = u - c3 * u1 + u2 + _a3 * v1 - b * v2;
            double w = v - c4 * v1 + v2 + _a4 * w1 - b * w2;
            double y = w - c5 * w1 + w2 + _a5 * y1 - b * y2;
            (x2, x1, p2, p1, q2, q1, u2, u1, v2, v1, w2, w1, y2, y1) = (x1, x, p1, p, q1, q, u1, u, v1, v, w1, w, y1, y);
            samples[i] = (float)(gain * y);
        }
        (s[0], s[1], s[2], s[3], s[4], s[5], s[6], s[7]) = (x1, x2, p1, p2, q1, q2, u1, u2);
        (s[8], s[9], s[10], s[11], s[12], s[13]) = (v1, v2, w1, w2, y1, y2);
        // A sample that is not a number passes, but must not stay in the notches.
        if (!double.IsFinite(y1 + y2 + x1 + x2))
            Array.Clear(s);
    }
}

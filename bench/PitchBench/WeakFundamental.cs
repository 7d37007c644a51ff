namespace Fretline.Bench.Pitch;

/// <summary>Turns any note into one with a weak fundamental: the fundamental brought 2.5 dB under the second harmonic, and a faint sound at a half (even notes) or a third (odd notes) of the pitch, as a body resonance or a sympathetic string gives, dying away within about half a second.</summary>
public static class WeakFundamental
{
    /// <summary>How far the fundamental is brought under the second harmonic, in dB.</summary>
    public const double UnderSecond = 2.5;

    /// <summary>Level of the sound below the note, in dB under the weakened fundamental.</summary>
    public const double BelowLevel = -12;

    // The sound below the note dies away by e in this many seconds.
    private const double BelowFades = 0.25;

    // Width of the band taken from the fundamental, as a share of the pitch: narrow enough to
    // leave the second harmonic as it is.
    private const double Band = 0.125;

    /// <summary>A copy of the note's samples with its fundamental weakened and the sound below it added.</summary>
    public static float[] Apply(float[] x, TruthNote note)
    {
        int rate = note.SampleRate;
        double f = note.MeasuredHz;
        int from = (int)((note.Start + 0.06) * rate), to = Math.Min(x.Length, (int)((note.Start + 0.5) * rate));
        double first = Amplitude(x, from, to, f, rate), second = Amplitude(x, from, to, 2 * f, rate);
        double target = second * Math.Pow(10, -UnderSecond / 20);
        double keep = first > target ? target / first : 1;
        var y = new float[x.Length];
        // y = x - (1 - keep) * (x through a band-pass at the fundamental of unit gain there).
        double w = 2 * Math.PI * f / rate, r = Math.Exp(-Math.PI * Band * f / rate);
        double a1 = 2 * r * Math.Cos(w), a2 = -r * r, g = (1 - r * r) / 2;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double b = g * (x[i] - x2) + a1 * y1 + a2 * y2;
            (x2, x1, y2, y1) = (x1, x[i], y1, b);
            y[i] = (float)(x[i] - (1 - keep) * b);
        }
        double share = note.Midi % 2 == 0 ? 0.5 : 1 / 3.0;
        double below = Math.Min(first, target) * Math.Pow(10, BelowLevel / 20);
        int onset = (int)(note.Start * rate);
        for (int i = onset; i < y.Length; i++)
        {
            double t = (double)(i - onset) / rate;
            // A 5 ms rise, so the sound below starts as the note does, not with a click.
            y[i] += (float)(below * Math.Min(1, t / 0.005) * Math.Exp(-t / BelowFades) * Math.Sin(2 * Math.PI * share * f * t));
        }
        return y;
    }

    // Amplitude of the partial at hz in [from, to), through a Hann window.
    private static double Amplitude(float[] x, int from, int to, double hz, int rate)
    {
        int n = to - from;
        double c = Math.Cos(2 * Math.PI * hz / rate), s = Math.Sin(2 * Math.PI * hz / rate);
        double re = 1, im = 0, sr = 0, si = 0;
        for (int i = 0; i < n; i++)
        {
            double v = x[from + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            sr += v * re;
            si += v * im;
            (re, im) = (re * c - im * s, re * s + im * c);
        }
        // The Hann window's mean is a half; a sine of amplitude A gives A n / 4.
        return 4 * Math.Sqrt(sr * sr + si * si) / n;
    }
}

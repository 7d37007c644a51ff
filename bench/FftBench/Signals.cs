namespace Fretline.Bench.Fft;

/// <summary>The test signal, the window and the double-precision reference spectrum.</summary>
internal static class Signals
{
    /// <summary>A decaying A4 with six partials and a little noise, at the rate in Hz.</summary>
    public static float[] Guitarlike(int count, int rate)
    {
        var random = new Random(7);
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double v = 0;
            for (int h = 1; h <= 6; h++)
                v += 0.3 / h * Math.Sin(2 * Math.PI * 440 * h * t + h);
            s[i] = (float)(v * Math.Exp(-2 * t) + 0.001 * (random.NextDouble() - 0.5));
        }
        return s;
    }

    public static float[] BlackmanHarris(int count)
    {
        var w = new float[count];
        for (int i = 0; i < count; i++)
        {
            double x = 2 * Math.PI * i / count;
            w[i] = (float)(0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x));
        }
        return w;
    }

    /// <summary>Magnitudes of the windowed signal by a direct sum in double precision, at every bin of the first half.</summary>
    public static double[] ReferenceMagnitudes(float[] signal, float[] window)
    {
        int n = signal.Length;
        var result = new double[n / 2];
        var cos = new double[n];
        var sin = new double[n];
        for (int i = 0; i < n; i++)
        {
            cos[i] = Math.Cos(2 * Math.PI * i / n);
            sin[i] = Math.Sin(2 * Math.PI * i / n);
        }
        Parallel.For(0, n / 2, k =>
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double x = (double)signal[i] * window[i];
                int at = (int)((long)k * i % n);
                re += x * cos[at];
                im -= x * sin[at];
            }
            result[k] = Math.Sqrt(re * re + im * im);
        });
        return result;
    }
}

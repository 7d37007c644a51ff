namespace Fretline.Bench.Pitch;

/// <summary>Measures the pitch a note was rendered at from its partials, as the corpus truth is measured.</summary>
public static class PartialPitch
{
    /// <summary>The power-weighted mean, in log frequency, of f_h / h over partials 1 to 6 within 30 dB of the strongest, each located to 0.001 Hz in a Hann-windowed stretch [from, to) s; near <paramref name="nominal"/> Hz.</summary>
    public static double Measure(float[] x, int rate, double nominal, double from = 0.10, double to = 1.45)
    {
        int a = (int)(from * rate), b = Math.Min(x.Length, (int)(to * rate));
        int n = b - a;
        var w = new double[n];
        for (int i = 0; i < n; i++)
            w[i] = x[a + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        var found = new List<(double Hz, double Power, int H)>();
        for (int h = 1; h <= 6; h++)
        {
            double centre = h * nominal;
            if (centre > 0.45 * rate)
                break;
            // A coarse grid over a semitone either side, then a narrowing search around the best point.
            double lo = centre * Math.Pow(2, -1 / 12.0), hi = centre * Math.Pow(2, 1 / 12.0);
            double best = centre, bestPower = -1;
            const int grid = 96;
            for (int g = 0; g <= grid; g++)
            {
                double f = lo + (hi - lo) * g / grid;
                double p = Power(w, rate, f);
                if (p > bestPower)
                    (best, bestPower) = (f, p);
            }
            double step = (hi - lo) / grid;
            while (step > 0.001)
            {
                step /= 2;
                foreach (double f in (double[])[best - step, best + step])
                {
                    double p = Power(w, rate, f);
                    if (p > bestPower)
                        (best, bestPower) = (f, p);
                }
            }
            found.Add((best, bestPower, h));
        }
        double strongest = found.Max(p => p.Power);
        double sum = 0, weights = 0;
        foreach (var (hz, power, h) in found)
        {
            if (power < strongest / 1000)
                continue;
            sum += power * Math.Log(hz / h);
            weights += power;
        }
        return Math.Exp(sum / weights);
    }

    // Power of the windowed stretch at one frequency, by a rotating phasor.
    private static double Power(double[] w, int rate, double hz)
    {
        double c = Math.Cos(2 * Math.PI * hz / rate), s = Math.Sin(2 * Math.PI * hz / rate);
        double re = 1, im = 0, sr = 0, si = 0;
        for (int i = 0; i < w.Length; i++)
        {
            sr += w[i] * re;
            si += w[i] * im;
            (re, im) = (re * c - im * s, re * s + im * c);
        }
        return sr * sr + si * si;
    }
}

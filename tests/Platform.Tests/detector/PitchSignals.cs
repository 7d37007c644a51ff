using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>Test signals and corpus access for the pitch detector tests, and a signal handed to a detector in pieces.</summary>
internal static class PitchSignals
{
    /// <summary>A tone of the given harmonics (amplitude of harmonic k+1 at index k), peak about 0.5.</summary>
    public static float[] Tone(double hz, int rate, double seconds, params double[] harmonics)
    {
        if (harmonics.Length == 0)
            harmonics = [1.0];
        double scale = 0.5 / harmonics.Sum();
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++)
        {
            double s = 0;
            for (int k = 0; k < harmonics.Length; k++)
                s += harmonics[k] * Math.Sin(2 * Math.PI * hz * (k + 1) * i / rate + 0.3 * k);
            x[i] = (float)(s * scale);
        }
        return x;
    }

    /// <summary>A tone of the given harmonics whose amplitude falls by e every 1/<paramref name="decay"/> s.</summary>
    public static float[] Fading(double hz, int rate, double seconds, double decay, params double[] harmonics)
    {
        var x = Tone(hz, rate, seconds, harmonics);
        for (int i = 0; i < x.Length; i++)
            x[i] *= (float)Math.Exp(-decay * i / rate);
        return x;
    }

    /// <summary>A plucked string starting 4 ms in: partial k+1 at amplitude <paramref name="amps"/>[k] dying away by e every 1/<paramref name="decays"/>[k] s, and a sound at <paramref name="belowShare"/> of the pitch (a body resonance, a sympathetic string) at amplitude <paramref name="belowAmp"/> dying away at <paramref name="belowDecay"/> per second; peak about 0.5.</summary>
    public static float[] Pluck(double hz, int rate, double seconds, double[] amps, double[] decays, double belowShare = 0, double belowAmp = 0, double belowDecay = 0)
    {
        var x = new float[(int)(seconds * rate)];
        int onset = (int)(0.004 * rate);
        for (int i = onset; i < x.Length; i++)
        {
            double t = (double)(i - onset) / rate, s = 0;
            for (int k = 0; k < amps.Length; k++)
                s += amps[k] * Math.Exp(-decays[k] * t) * Math.Sin(2 * Math.PI * hz * (k + 1) * t + 0.7 * k);
            s += belowAmp * Math.Exp(-belowDecay * t) * Math.Sin(2 * Math.PI * hz * belowShare * t);
            // The pick lets go of the string within a millisecond.
            x[i] = (float)(s * Math.Min(1, t / 0.001));
        }
        float peak = 0;
        foreach (var v in x)
            peak = Math.Max(peak, Math.Abs(v));
        for (int i = 0; i < x.Length; i++)
            x[i] *= 0.5f / peak;
        return x;
    }

    /// <summary>Adds uniform white noise <paramref name="snr"/> dB below the mean square of the whole signal.</summary>
    public static void AddWhite(float[] x, double snr, int seed)
    {
        // Uniform noise on (-a, a) has a mean square of a^2 / 3.
        double a = Math.Sqrt(3 * MeanSquare(x) / Math.Pow(10, snr / 10));
        var rng = new Random(seed);
        for (int i = 0; i < x.Length; i++)
            x[i] += (float)(a * (rng.NextDouble() * 2 - 1));
    }

    /// <summary>Adds mains hum at <paramref name="line"/> Hz with the harmonics given (a transformer's, <see cref="MainsHum.Transformer"/>, unless told), wandering by up to <paramref name="drift"/> Hz, <paramref name="snr"/> dB below the mean square of the whole signal.</summary>
    public static void AddHum(float[] x, int rate, double line, double snr, double drift = 0, double[]? harmonics = null)
    {
        var hum = MainsHum.Generate(x.Length, rate, line, harmonics ?? MainsHum.Transformer, drift);
        double gain = Math.Sqrt(MeanSquare(x) / MeanSquare(hum) / Math.Pow(10, snr / 10));
        for (int i = 0; i < x.Length; i++)
            x[i] += (float)(gain * hum[i]);
    }

    /// <summary>The segments a detector reads from the signal handed over in pieces of the sizes given in turn, each piece's read into a buffer of <paramref name="most"/> segments.</summary>
    public static List<float> InPieces(PitchDetector detector, float[] x, int[] sizes, int most)
    {
        var got = new List<float>();
        var buffer = new float[most];
        int pos = 0, turn = 0;
        while (pos < x.Length)
        {
            int size = Math.Min(sizes[turn++ % sizes.Length], x.Length - pos);
            int done = detector.Analyse(x.AsSpan(pos, size), buffer);
            got.AddRange(buffer[..done]);
            pos += size;
        }
        return got;
    }

    /// <summary>Mean of the squared samples.</summary>
    public static double MeanSquare(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (var v in x)
            p += (double)v * v;
        return p / x.Length;
    }

    /// <summary>Cents from <paramref name="reference"/> to <paramref name="hz"/>.</summary>
    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);
}

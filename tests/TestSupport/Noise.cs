namespace Fretline.Tests.Support;

/// <summary>Generated broadband noise: white (Gaussian) and pink (about -3 dB per octave).</summary>
public static class Noise
{
    /// <summary><paramref name="n"/> samples of Gaussian white noise of unit variance.</summary>
    public static float[] White(int n, int seed)
    {
        var rng = new Random(seed);
        var w = new float[n];
        for (int i = 0; i < n; i++)
            w[i] = (float)(Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble()));
        return w;
    }

    /// <summary><paramref name="n"/> samples of pink noise: white noise through a sum of first-order low-passes (about -3 dB per octave from 20 Hz up).</summary>
    public static float[] Pink(int n, int seed)
    {
        var w = White(n, seed);
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        var p = new float[n];
        for (int i = 0; i < n; i++)
        {
            double white = w[i];
            b0 = 0.99886 * b0 + white * 0.0555179;
            b1 = 0.99332 * b1 + white * 0.0750759;
            b2 = 0.96900 * b2 + white * 0.1538520;
            b3 = 0.86650 * b3 + white * 0.3104856;
            b4 = 0.55000 * b4 + white * 0.5329522;
            b5 = -0.7616 * b5 - white * 0.0168980;
            p[i] = (float)(b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362);
            b6 = white * 0.115926;
        }
        return p;
    }
}

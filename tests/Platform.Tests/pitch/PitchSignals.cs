namespace Fretline.Tests.Pitch;

/// <summary>Test signals and corpus access for the pitch detector tests.</summary>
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

    /// <summary>Cents from <paramref name="reference"/> to <paramref name="hz"/>.</summary>
    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);
}

namespace Fretline.Tests.Support;

/// <summary>Generated mains hum: a line frequency and its harmonics, as picked up from the wiring of a room.</summary>
public static class MainsHum
{
    /// <summary>Amplitudes of the line and its harmonics, strongest at twice the line frequency, as from a transformer.</summary>
    public static readonly double[] Transformer = [0.6, 1.0, 0.5, 0.35, 0.2, 0.12];

    /// <summary><paramref name="length"/> samples at <paramref name="rate"/> Hz of hum at <paramref name="line"/> Hz with harmonic k+1 at amplitude <paramref name="amplitudes"/>[k] (<see cref="Transformer"/> unless given), the line wandering by up to <paramref name="drift"/> Hz over a cycle of <paramref name="driftSeconds"/> s.</summary>
    public static float[] Generate(int length, int rate, double line, double[]? amplitudes = null, double drift = 0, double driftSeconds = 7)
    {
        var amps = amplitudes ?? Transformer;
        var h = new float[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / rate, s = 0;
            // Cycles the wandering line has gained on the nominal one: the integral of drift * sin(2 pi t / T).
            double gained = drift * driftSeconds / (2 * Math.PI) * (1 - Math.Cos(2 * Math.PI * t / driftSeconds));
            for (int k = 0; k < amps.Length; k++)
                s += amps[k] * Math.Sin(2 * Math.PI * line * (k + 1) * t + 2 * Math.PI * (k + 1) * gained + 0.7 * k);
            h[i] = (float)s;
        }
        return h;
    }
}

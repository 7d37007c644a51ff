namespace Fretline.Tests.Support;

/// <summary>
/// A room's reverberation for generated takes: a few early reflections and a diffuse tail from four feedback combs
/// and two all-passes (delays of 20 to 45 ms), so the last chord still hangs in the air when the next is strummed.
/// </summary>
public static class RoomReverb
{
    // Comb delays in seconds, mutually far from simple ratios so their echoes do not line up.
    private static readonly double[] Combs = [0.0297, 0.0371, 0.0411, 0.0437];
    private static readonly double[] AllPasses = [0.005, 0.0017];

    // Early reflections: (delay in seconds, gain) off the walls and floor nearest the player.
    private static readonly (double Delay, double Gain)[] Reflections = [(0.0071, 0.5), (0.0113, 0.35), (0.0173, 0.3), (0.0231, 0.2)];

    /// <summary>Adds to <paramref name="mix"/> (at <paramref name="rate"/> Hz) its reverberation at <paramref name="level"/> beside the dry sound, falling by 60 dB in <paramref name="seconds"/> s.</summary>
    public static void Add(double[] mix, int rate, double level, double seconds, int seed)
    {
        var wet = new double[mix.Length];
        foreach (var (delay, gain) in Reflections)
        {
            int d = (int)(delay * rate);
            for (int n = d; n < mix.Length; n++)
                wet[n] += gain * mix[n - d];
        }
        var tail = new double[mix.Length];
        var rng = new Random(seed);
        foreach (double comb in Combs)
        {
            int d = (int)(comb * rate * (1 + 0.02 * rng.NextDouble()));
            double feedback = Math.Pow(10, -3 * d / (seconds * rate));
            var line = new double[d];
            double damp = 0;
            for (int n = 0; n < mix.Length; n++)
            {
                double y = line[n % d];
                // The walls take the highs first.
                damp = 0.7 * y + 0.3 * damp;
                line[n % d] = mix[n] + feedback * damp;
                tail[n] += 0.25 * y;
            }
        }
        foreach (double allPass in AllPasses)
        {
            int d = (int)(allPass * rate);
            var line = new double[d];
            for (int n = 0; n < tail.Length; n++)
            {
                double delayed = line[n % d];
                double x = tail[n] + 0.5 * delayed;
                line[n % d] = x;
                tail[n] = delayed - 0.5 * x;
            }
        }
        double dry = Rms(mix), reverberant = Rms(wet) + Rms(tail);
        double gainAll = reverberant > 0 ? level * dry / reverberant : 0;
        for (int n = 0; n < mix.Length; n++)
            mix[n] += gainAll * (wet[n] + tail[n]);
    }

    private static double Rms(double[] x)
    {
        double sum = 0;
        foreach (double v in x)
            sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }
}

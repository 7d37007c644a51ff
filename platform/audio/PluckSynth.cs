namespace Fretline.Platform.Audio;

/// <summary>A plucked-string synthesiser: a noise burst circulating in a tuned, slowly damped delay loop.</summary>
internal static class PluckSynth
{
    /// <summary>Fills <paramref name="output"/> with a string of <paramref name="hz"/> Hz that dies away over about <paramref name="seconds"/> s.</summary>
    public static void Render(float[] output, float hz, float seconds, int rate)
    {
        // The loop delay is the integer ring, half a sample from the two-point average and a
        // fractional all-pass; splitting it this way keeps the pitch exact for any rate.
        double period = rate / (double)hz;
        int ring = Math.Max(2, (int)Math.Floor(period - 0.5 - 0.1));
        double fraction = period - 0.5 - ring;
        float allpass = (float)((1 - fraction) / (1 + fraction));
        // Loses 60 dB over the requested length, counted in trips round the loop.
        float damping = (float)Math.Pow(10, -3.0 / (hz * seconds));

        var line = new float[ring];
        uint seed = 0x9E3779B9u ^ (uint)ring;
        float mean = 0, previous = 0;
        for (int i = 0; i < ring; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / (float)(1 << 23) - 1f;
            // A gentle low-pass on the burst sounds like a finger rather than a pick.
            previous = 0.5f * (noise + previous);
            line[i] = previous;
            mean += previous;
        }
        mean /= ring;
        for (int i = 0; i < ring; i++)
            line[i] -= mean;

        int at = 0;
        float last = 0, apIn = 0, apOut = 0, peak = 0;
        for (int n = 0; n < output.Length; n++)
        {
            float current = line[at];
            output[n] = current;
            peak = Math.Max(peak, Math.Abs(current));
            float averaged = damping * 0.5f * (current + last);
            float shifted = allpass * averaged + apIn - allpass * apOut;
            apIn = averaged;
            apOut = shifted;
            line[at] = shifted;
            last = current;
            at = at + 1 == ring ? 0 : at + 1;
        }

        float gain = peak > 0 ? 0.8f / peak : 0;
        int fade = Math.Min(output.Length, rate / 100);
        for (int n = 0; n < output.Length; n++)
        {
            int left = output.Length - n;
            output[n] *= left <= fade ? gain * (left - 1) / fade : gain;
        }
    }
}

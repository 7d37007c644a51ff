namespace Fretline.Platform.Audio;

/// <summary>Rough measurements of a block of samples, for probes and checks.</summary>
internal static class SignalMeasure
{
    /// <summary>The frequency in Hz from the mean spacing of rising zero crossings, located to a fraction of a sample; 0 with fewer than two.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> samples, int rate)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                double at = i - 1 + samples[i - 1] / (double)(samples[i - 1] - samples[i]);
                if (first < 0)
                    first = at;
                last = at;
                crossings++;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) * rate / (last - first);
    }

    /// <summary>The root mean square of the samples; 0 for none.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += s * s;
        return samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
    }
}

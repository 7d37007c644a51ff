namespace Fretline.Tests.Support;

/// <summary>The pitch of a block of samples, for checks of what a sound plays.</summary>
public static class Autocorrelation
{
    /// <summary>The fundamental in Hz by normalised autocorrelation between two pitches, refined by a parabola.</summary>
    public static double Hz(ReadOnlySpan<float> samples, int rate, double lowHz, double highHz)
    {
        int minLag = (int)(rate / highHz), maxLag = (int)(rate / lowHz) + 1;
        var score = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0, e1 = 0, e2 = 0;
            for (int i = 0; i + lag < samples.Length; i++)
            {
                sum += samples[i] * samples[i + lag];
                e1 += samples[i] * samples[i];
                e2 += samples[i + lag] * samples[i + lag];
            }
            score[lag] = sum / Math.Sqrt(e1 * e2 + 1e-30);
        }
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (score[lag] > score[best])
                best = lag;
        }
        double l = score[best - 1], c = score[best], r = score[best + 1];
        double shift = 0.5 * (l - r) / (l - 2 * c + r);
        return rate / (best + shift);
    }
}

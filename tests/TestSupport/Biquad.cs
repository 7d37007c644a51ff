namespace Fretline.Tests.Support;

/// <summary>A second-order filter section for generated test audio (direct form I, double precision).</summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    /// <summary>A band-pass of unit gain at <paramref name="hz"/> with quality factor <paramref name="q"/>, at <paramref name="rate"/> Hz.</summary>
    public static Biquad BandPass(double hz, double q, int rate)
    {
        double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        return new(alpha / a0, 0, -alpha / a0, -2 * Math.Cos(w) / a0, (1 - alpha) / a0);
    }

    /// <summary>A Butterworth high-pass with its corner at <paramref name="hz"/>, at <paramref name="rate"/> Hz.</summary>
    public static Biquad HighPass(double hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / Math.Sqrt(2), c = Math.Cos(w), a0 = 1 + alpha;
        return new((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    /// <summary>Filters the samples in place, starting from rest.</summary>
    public void Run(double[] x)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int n = 0; n < x.Length; n++)
        {
            double y = b0 * x[n] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x[n], y1, y);
            x[n] = y;
        }
    }
}

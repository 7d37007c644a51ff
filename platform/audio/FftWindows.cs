namespace Fretline.Platform.Audio;

/// <summary>The coefficients of the window functions.</summary>
public static class FftWindows
{
    /// <summary>Fills the span with a window's coefficients over its length, in the periodic form that suits a spectrum of that length.</summary>
    public static void Fill(FftWindow window, Span<float> coefficients)
    {
        int n = coefficients.Length;
        for (int i = 0; i < n; i++)
        {
            double x = 2 * Math.PI * i / n;
            coefficients[i] = (float)(window switch
            {
                FftWindow.Rectangular => 1.0,
                FftWindow.Triangle => 1 - Math.Abs(2.0 * i / n - 1),
                FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
                FftWindow.Hann => 0.5 - 0.5 * Math.Cos(x),
                FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
                FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
                _ => throw new ArgumentOutOfRangeException(nameof(window), window, "There is no such window function."),
            });
        }
    }
}

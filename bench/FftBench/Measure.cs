namespace Fretline.Bench.Fft;

/// <summary>Times one candidate on the windowed signal and checks its magnitudes against the reference.</summary>
internal static class Measure
{
    public readonly record struct Result(double MedianMicroseconds, double P99Microseconds, double BytesPerCall, double LargestError);

    public static Result Run(IFftCandidate candidate, float[] signal, float[] window, double[] reference)
    {
        var windowed = new float[signal.Length];
        var magnitudes = new float[signal.Length / 2];
        var figures = Timing.Run(() =>
        {
            // The window is applied inside the timed part: the spectrum call does it every time.
            for (int i = 0; i < signal.Length; i++)
                windowed[i] = signal[i] * window[i];
            candidate.Magnitudes(windowed, magnitudes);
        });
        double peak = reference.Max();
        double error = 0;
        for (int k = 0; k < magnitudes.Length; k++)
            error = Math.Max(error, Math.Abs(magnitudes[k] - reference[k]) / peak);
        return new Result(figures.MedianMicroseconds, figures.P99Microseconds, figures.BytesPerCall, error);
    }
}

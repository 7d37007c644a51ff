using System.Diagnostics;

namespace Fretline.Bench.Fft;

/// <summary>Times one candidate on the windowed signal and checks its magnitudes against the reference.</summary>
internal static class Measure
{
    public readonly record struct Result(double MedianMicroseconds, double P99Microseconds, double BytesPerCall, double LargestError);

    public static Result Run(IFftCandidate candidate, float[] signal, float[] window, double[] reference)
    {
        const int warm = 200, runs = 2000;
        var windowed = new float[signal.Length];
        var magnitudes = new float[signal.Length / 2];
        var times = new double[runs];
        long bytes = 0;
        for (int r = -warm; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The window is applied inside the timed part: the spectrum call does it every time.
            for (int i = 0; i < signal.Length; i++)
                windowed[i] = signal[i] * window[i];
            candidate.Magnitudes(windowed, magnitudes);
            long t1 = Stopwatch.GetTimestamp();
            if (r < 0)
                continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        double peak = reference.Max();
        double error = 0;
        for (int k = 0; k < magnitudes.Length; k++)
            error = Math.Max(error, Math.Abs(magnitudes[k] - reference[k]) / peak);
        return new Result(times[runs / 2], times[runs * 99 / 100], (double)bytes / runs, error);
    }
}

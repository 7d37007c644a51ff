/*
 * Runs an action on the calling thread, drops the warm-up rounds and reduces the rest to
 * sorted-time percentiles and a mean allocation.
 */
using System.Diagnostics;

namespace Fretline.Bench.Fft;

/// <summary>Times a call many times after a warm-up: median and 99th percentile in microseconds, bytes allocated per call.</summary>
internal static class Timing
{
    public readonly record struct Figures(double MedianMicroseconds, double P99Microseconds, double BytesPerCall);

    public static Figures Run(Action call, int warm = 200, int runs = 2000)
    {
        var times = new double[runs];
        long bytes = 0;
        // Rounds below zero are the warm-up, so r can index times directly from 0.
        for (int r = -warm; r < runs; r++)
        {
            // Read outside the two timestamps, so that counting bytes adds nothing to the measured
            // time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            call();
            long t1 = Stopwatch.GetTimestamp();
            if (r < 0)
                continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        // For 2,000 runs these are the sorted entries 1000 and 1980.
        return new Figures(times[runs / 2], times[runs * 99 / 100], (double)bytes / runs);
    }
}

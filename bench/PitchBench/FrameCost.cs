using System.Diagnostics;
using Fretline.Platform.Detector;

namespace Fretline.Bench.Pitch;

/// <summary>The game's per-frame detector work: a 4,800-sample block at 48 kHz every 1/60 s, each block overlapping the previous ones.</summary>
public static class FrameCost
{
    /// <summary>Prints the median and 99th percentile time and the bytes allocated per Analyse call.</summary>
    public static void Report(float[] note48k)
    {
        const int rate = 48000, block = 4800, step = rate / 60, warm = 300, frames = 3000;
        var detector = new PitchDetector { SampleRate = rate };
        var data = new float[block];
        var times = new double[frames];
        long position = 0;
        long allocated = 0;
        int voiced = 0;
        for (int f = -warm; f < frames; f++)
        {
            // The newest 4,800 samples of a looping recording, as the audio source hands them out.
            position += step;
            for (int i = 0; i < block; i++)
                data[i] = note48k[(int)((position - block + i + note48k.Length * 4L) % note48k.Length)];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            detector.Analyse(data);
            int midi = detector.LastMidiNote;
            long t1 = Stopwatch.GetTimestamp();
            if (f < 0)
                continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (midi > 0)
                voiced++;
        }
        Array.Sort(times);
        Console.WriteLine("## Per-frame work: Analyse of a 4,800-sample block at 48 kHz, 60 frames per second\n");
        Console.WriteLine("| frames | median ms | 99th percentile ms | bytes allocated per call | frames with a pitch |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {frames} | {times[frames / 2]:0.0000} | {times[frames * 99 / 100]:0.0000} | {(double)allocated / frames:0.##} | {voiced} |");
        Console.WriteLine();
    }
}

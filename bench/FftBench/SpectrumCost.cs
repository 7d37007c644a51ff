using System.Diagnostics;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Bench.Fft;

/// <summary>The whole spectrum call the analyser makes: newest output samples, window, FFT and scaling, on a playing source.</summary>
internal static class SpectrumCost
{
    public static void Report()
    {
        const int bins = 8192, warm = 200, runs = 2000;
        Fretline.Platform.Log.EngineLog.ToConsole = false;
        AudioSource source = null!;
        using var host = new HeadlessHost([new SceneDefinition("Spectrum", () =>
        {
            source = new GameObject("Source").AddComponent<AudioSource>();
            source.Clip = AudioClip.PluckedString("A4", 440, 2, 48000);
            source.Loop = true;
            source.ToSpeakers = false;
            source.Play();
        })]);
        host.Begin(0);
        host.Step(60);
        var spectrum = new float[bins];
        var times = new double[runs];
        long bytes = 0;
        for (int r = -warm; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
            long t1 = Stopwatch.GetTimestamp();
            if (r < 0)
                continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Console.WriteLine($"# AudioSource.GetSpectrumData, {bins} bins, Blackman-Harris, on a playing source\n");
        Console.WriteLine("| calls | median µs | 99th percentile µs | bytes allocated per call | at 5 per second, ms of each second |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {runs} | {times[runs / 2]:0.0} | {times[runs * 99 / 100]:0.0} | {(double)bytes / runs:0.##} | {5 * times[runs / 2] / 1000:0.000} |");
    }
}

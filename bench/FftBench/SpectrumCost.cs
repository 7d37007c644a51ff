/*
 * Times AudioSource.GetSpectrumData in a headless scene that holds a single source. The scene must
 * be begun and stepped first, so that the source exists and has played something; Timing.Run then
 * repeats the call and the figures go into one Markdown row.
 */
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
        // Filled in by the scene's build callback, which has to run before the timed lambda reads
        // it.
        AudioSource source = null!;
        using var host = new HeadlessHost([new SceneDefinition("Spectrum", () =>
        {
            source = new GameObject("Source").AddComponent<AudioSource>();
            source.Clip = AudioClip.PluckedString("A4", 440, 2, 48000);
            // The clip lasts only 2 s; looping keeps the source playing past its end.
            source.Loop = true;
            source.ToSpeakers = false;
            source.Play();
        })]);
        host.Begin(0);
        host.Step(60);
        var spectrum = new float[bins];
        var figures = Timing.Run(() => source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris), warm, runs);
        Console.WriteLine($"# AudioSource.GetSpectrumData, {bins} bins, Blackman-Harris, on a playing source\n");
        Console.WriteLine("| calls | median µs | 99th percentile µs | bytes allocated per call | at 5 per second, ms of each second |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {runs} | {figures.MedianMicroseconds:0.0} | {figures.P99Microseconds:0.0} | {figures.BytesPerCall:0.##} | {5 * figures.MedianMicroseconds / 1000:0.000} |");
    }
}

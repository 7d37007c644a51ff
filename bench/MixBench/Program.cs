using System.Diagnostics;
using Fretline.Platform.Audio;

// The mixer's cost per 1/60 s frame with plucked strings playing at several speeds, and the bytes it allocates.
// A clip played faster than the output rate is read through a wider filter, so the cost grows with the speed.
Console.WriteLine("Mixer cost per 1/60 s frame (800 output frames at 48 kHz), plucked-string voices restarted every 0.2 s, so all of them sound in every frame.");
Console.WriteLine();
Console.WriteLine("| voices | speed | median ms / frame | p95 ms | bytes / frame |");
Console.WriteLine("|---|---|---|---|---|");
// A first pass lets the JIT settle on its optimised code; only the second is printed.
foreach (var print in new[] { false, true })
{
    foreach (var voices in new[] { 1, 6, 24 })
    {
        foreach (var speed in new[] { 1.0, 1.5, 2.0, Math.Pow(2, 22 / 12.0) })
            Measure(voices, speed, print);
    }
}

Console.WriteLine();
Console.WriteLine("A 0.5 sine read faster, so that it would lie above half the output rate (24 kHz): the level of the false tone that folds back.");
Console.WriteLine();
Console.WriteLine("| tone | speed | would be | output level, dB below the tone |");
Console.WriteLine("|---|---|---|---|");
foreach (var (hz, speed) in new[] { (20000.0, 2.0), (15000.0, 3.564), (13000.0, 2.0), (9000.0, 3.0) })
    Fold(hz, speed);

static void Fold(double hz, double speed)
{
    using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
    var clip = AudioClip.Create("tone", 48000 * 4, 1, 48000);
    var data = new float[clip.Samples];
    for (var n = 0; n < data.Length; n++)
        data[n] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * n / 48000);
    clip.SetData(data, 0);
    var voice = audio.CreateVoice();
    voice.Clip = Faster(clip, speed);
    voice.Play();
    for (var i = 0; i < 20; i++)
        audio.Pump(1 / 60.0);
    var output = new float[8192];
    voice.GetOutputData(output, 0);
    var sum = 0.0;
    foreach (var x in output)
        sum += x * x;
    var rms = Math.Sqrt(sum / output.Length);
    Console.WriteLine($"| {hz / 1000:0.#} kHz | {speed:0.###} | {hz * speed / 1000:0.#} kHz | {20 * Math.Log10(0.5 / Math.Sqrt(2) / Math.Max(rms, 1e-12)):F1} |");
}

static void Measure(int count, double speed, bool print)
{
    const double frame = 1 / 60.0;
    using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
    var voices = new AudioVoice[count];
    for (var i = 0; i < count; i++)
    {
        voices[i] = audio.CreateVoice();
        voices[i].Clip = Faster(AudioClip.PluckedString("string " + i, 82.41f * (1 + i % 6) / 2, 1.6f, 48000), speed);
        voices[i].Play();
    }
    for (var i = 0; i < 120; i++)
        audio.Pump(frame);
    const int frames = 3000;
    var times = new double[frames];
    var watch = new Stopwatch();
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var f = 0; f < frames; f++)
    {
        // Every voice sounds all the time: each is plucked again every 0.2 s, before the fastest clip (1.6 s at 3.56 times) ends.
        if (f % 12 == 0)
        {
            foreach (var voice in voices)
                voice.Play();
        }
        watch.Restart();
        audio.Pump(frame);
        times[f] = watch.Elapsed.TotalMilliseconds;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    Array.Sort(times);
    if (print)
        Console.WriteLine($"| {count} | {speed:0.###} | {times[frames / 2]:F3} | {times[frames * 95 / 100]:F3} | {bytes:F1} |");
}

// The same samples declared at a higher rate: the mixer reads them that much faster, as a raised pitch does.
static AudioClip Faster(AudioClip clip, double speed)
{
    var data = new float[clip.Samples];
    clip.GetData(data, 0);
    var faster = AudioClip.Create(clip.Name, clip.Samples, 1, (int)Math.Round(clip.Frequency * speed));
    faster.SetData(data, 0);
    return faster;
}

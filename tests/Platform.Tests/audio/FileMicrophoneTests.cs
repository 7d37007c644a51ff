/*
 * Checks a microphone that plays a WAV file instead of recording from hardware. Each test writes a
 * small file into its own temporary folder, names it in AudioOptions.MicFile, and builds an
 * AudioSystem on a virtual device, which either refuses the file or lists it as "File: " plus the
 * file name. Recording then follows one path: Start returns a clip, Pump moves time on frame by
 * frame, and GetPosition and GetData show what arrived. Expected samples are computed from the
 * file's contents, so resampling, mix-down and looping are checked by value.
 */
using Fretline.Platform.Audio;
using Fretline.Platform.Log;

namespace Fretline.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class does not run in parallel
/// with others that carry the same name.
/// </summary>
[Collection(MeasuredAlone.Name)]
public sealed class FileMicrophoneTests : IDisposable
{
    private const double Frame = 1 / 60.0;
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases that write the same file name
    /// never share a folder, and Dispose removes it after each one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-mic-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>A file whose mono content is a ramp 0, 1/n, 2/n ... that jumps back at the loop, so a missed wrap shows.</summary>
    private string RampFile(string name, int rate, int frames, int channels, WavSampleFormat format)
    {
        // Channels are interleaved: frame k starts at index k * channels, with the left sample
        // first.
        var data = new float[frames * channels];
        for (int k = 0; k < frames; k++)
        {
            data[k * channels] = RampValue(k, frames);
            // The second channel is half as loud, so the mix-down gives three quarters of the ramp.
            if (channels == 2)
                data[k * channels + 1] = RampValue(k, frames) * 0.5f;
        }
        string path = Path.Combine(_folder, name);
        WavWriter.Write(path, data, rate, channels, format);
        return path;
    }

    /// <summary>
    /// The ramp peaks just under 0.9, which leaves integer formats room before full scale, and then
    /// falls to 0 at the loop.
    /// </summary>
    private static float RampValue(int k, int frames) => 0.9f * k / frames;

    [Theory]
    [InlineData(48000, 1, WavSampleFormat.Pcm16)]
    [InlineData(22050, 1, WavSampleFormat.Pcm24)]
    [InlineData(44100, 2, WavSampleFormat.Float32)]
    [InlineData(8000, 2, WavSampleFormat.Pcm16)]
    public void Started_at_44100_it_delivers_the_file_resampled_and_in_a_loop(int fileRate, int channels, WavSampleFormat format)
    {
        // Integer division: at 22050 Hz this gives 5512 frames, not 5512.5, so the loop length
        // below must come from frames and not from the duration.
        int frames = fileRate / 4; // a quarter of a second, so 1.5 s goes round six times
        string path = RampFile("a2.wav", fileRate, frames, channels, format);
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = path });

        Assert.Equal(["File: a2.wav"], audio.Microphone.Devices);
        audio.Microphone.GetDeviceCaps("File: a2.wav", out int min, out int max);
        Assert.Equal((0, 0), (min, max));
        var clip = audio.Microphone.Start("File: a2.wav", true, 10, 44100)!;
        // A timeout of 0 is enough because Start has already delivered the first samples.
        Assert.True(audio.Microphone.WaitForFirstSample("File: a2.wav", 0));
        for (int i = 0; i < 90; i++)
            audio.Pump(Frame);

        int recorded = audio.Microphone.GetPosition("File: a2.wav");
        // 441 samples (10 ms) come with Start, then 90 frames of 735 samples make 66150. The 10 s
        // clip has not wrapped, so the position is also the total recorded.
        Assert.Equal(441 + 66150, recorded);
        var data = new float[recorded];
        clip.GetData(data, 0);
        float scale = channels == 2 ? 0.75f : 1f;
        // A 16-bit file can be off by one quantisation step. The steps of the other formats are
        // below 1e-6, so there the fixed 1e-5 for float rounding dominates.
        float quantum = format == WavSampleFormat.Pcm16 ? 1f / 32768 : 1e-6f;
        double step = fileRate / 44100.0;
        for (int n = 0; n < recorded; n++)
        {
            // At 22050 Hz the step is 0.5 and frames is 5512. Sample 11023 reads at 5511.5, so k
            // is 5511 and its neighbour wraps to 0: the expected value lies halfway between the
            // ramp's top and its start, about 0.45.
            double at = n * step % frames;
            int k = (int)at;
            float a = RampValue(k, frames), b = RampValue((k + 1) % frames, frames);
            float expected = scale * (a + (b - a) * (float)(at - k));
            Assert.True(Math.Abs(expected - data[n]) <= quantum + 1e-5f, $"sample {n}: {data[n]}, expected {expected}");
        }
    }

    [Fact]
    public void A_file_sine_keeps_its_pitch_at_the_rate_asked_for()
    {
        const int fileRate = 48000;
        // Half a second holds 55 whole periods of 110 Hz, so the loop joins without a phase jump
        // that would disturb the measured pitch.
        var data = new float[fileRate / 2];
        new Sine(110, fileRate).Read(data);
        string path = Path.Combine(_folder, "tone.wav");
        WavWriter.Write(path, data, fileRate, 1, WavSampleFormat.Pcm16);
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = path });
        var clip = audio.Microphone.Start("File: tone.wav", true, 2, 44100)!;
        // One second of pumping plus the first 441 samples covers the 44100 read below, and the 2
        // s clip does not wrap.
        for (int i = 0; i < 60; i++)
            audio.Pump(Frame);

        var recorded = new float[44100];
        clip.GetData(recorded, 0);
        Assert.InRange(Signal.ZeroCrossingHz(recorded, 44100), 109.95, 110.05);
    }

    // (file, rate asked for, what every recorded sample is): layouts whose header and contents disagree.
    public static TheoryData<string, byte[], int, float> Odd => new()
    {
        // Streaming recorders leave 0xFFFFFFFF as the data size: the samples run to the end of the file.
        { "streamed.wav", WavBytes.Riff(WavBytes.Format(8000), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, 0.25f, 0.25f, 0.25f), 0xFFFFFFFF)), 44100, 0.25f },
        // One sample at a high rate: every step of the read position spans the whole file many times.
        { "one.wav", WavBytes.Riff(WavBytes.Format(192000), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, -0.5f))), 1000, -0.5f },
        { "three.wav", WavBytes.Riff(WavBytes.Format(192000), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, 0.5f, 0.5f, 0.5f))), 8000, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void Plays_what_the_file_holds_in_a_loop_whatever_its_length(string name, byte[] file, int rate, float value)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, file);
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = path });
        var clip = audio.Microphone.Start("File: " + name, true, 1, rate)!;
        for (int i = 0; i < 30; i++)
            audio.Pump(Frame);

        var recorded = new float[audio.Microphone.GetPosition("File: " + name)];
        // Guards against an empty recording, for which the check of every sample would pass. Half
        // a second plus the first 10 ms is expected, for example 510 samples at 1000 Hz, which
        // also stays inside the 1 s clip.
        Assert.True(recorded.Length > rate / 4);
        clip.GetData(recorded, 0);
        // No tolerance is needed: all samples in a file are equal, so interpolating between them,
        // across the loop too, must give that same value.
        Assert.All(recorded, s => Assert.Equal(value, s));
    }

    [Fact]
    public void A_file_longer_than_ten_minutes_is_refused_without_being_decoded()
    {
        string path = Path.Combine(_folder, "long.wav");
        const int rate = 44100;
        // The block closes the file before the audio system opens it, because File.Create shares
        // the file with nobody.
        using (var file = File.Create(path))
        {
            // 601 s of 16-bit mono: 53,008,200 bytes, one second past the limit.
            uint bytes = (10 * 60 + 1) * rate * 2;
            file.Write(WavBytes.Riff(WavBytes.Format(rate), WavBytes.Chunk("data", [], bytes)));
            // A sparse file: the claim is backed by zeros that take no disk.
            file.SetLength(file.Length + bytes);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = path }));
        // Decoding to floats would take about 106 MB, so staying under 1 MiB shows that the length
        // was judged before any samples were read.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal($"Cannot use \"{path}\" as a microphone: it lasts 10 min 1 s, and a file microphone plays at most 10 minutes: use a shorter recording", e.Message);
    }

    /// <summary>
    /// Columns: whether a file microphone is given, MicName, the expected device order, the
    /// expected log line. A name matches any part of a device name in either case and moves that
    /// device to the front, while the rest keep their order. An empty name acts like none, but a
    /// name without a match leaves no devices at all.
    /// </summary>
    public static TheoryData<bool, string?, string[], string?> Orders => new()
    {
        { false, null, ["Built-in Audio", "USB Mic"], null },
        { true, null, ["File: a2.wav", "Built-in Audio", "USB Mic"], null },
        { false, "usb", ["USB Mic", "Built-in Audio"], null },
        { false, "Audio", ["Built-in Audio", "USB Mic"], null },
        { true, "USB", ["USB Mic", "File: a2.wav", "Built-in Audio"], null },
        { true, "a2.wav", ["File: a2.wav", "Built-in Audio", "USB Mic"], null },
        { true, "Webcam", [], "No microphone matches \"Webcam\"; running without a microphone" },
        { false, "", ["Built-in Audio", "USB Mic"], null },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Start_up_options_order_the_microphones(bool micFile, string? micName, string[] expected, string? line)
    {
        string? path = micFile ? RampFile("a2.wav", 8000, 800, 1, WavSampleFormat.Pcm16) : null;
        var device = new VirtualAudioDevice(
            new VirtualMicrophone("Built-in Audio", r => new Sine(110, r)),
            new VirtualMicrophone("USB Mic", r => new Sine(110, r)));
        // Capture starts before the system is built, so a line logged while the options are
        // applied is caught.
        using var log = EngineLog.Capture();
        using var audio = new AudioSystem(device, new AudioOptions { MicFile = path, MicName = micName });

        Assert.Equal(expected, audio.Microphone.Devices);
        Assert.Equal(line == null ? [] : [line], log.Lines);
        // Whatever comes first is the one a start of the default device records.
        if (expected.Length > 0)
        {
            Assert.NotNull(audio.Microphone.Start(expected[0], true, 1, 44100));
            Assert.True(audio.Microphone.IsRecording(expected[0]));
        }
    }

    /// <summary>
    /// Null content means nothing is written. Path.Combine returns a rooted second path unchanged,
    /// so "/dev/zero" is not looked for in the folder; where it exists it is an endless stream with
    /// no length to rely on.
    /// </summary>
    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("text.wav", "not a sound file")]
    [InlineData("empty.wav", "")]
    [InlineData("/dev/zero", null)]
    public void An_unreadable_file_is_an_error_that_names_it(string name, string? content)
    {
        string path = Path.Combine(_folder, name);
        // An empty string stands for a well-formed WAV file with no samples, not for a file of
        // zero bytes.
        if (content == "")
            WavWriter.Write(path, [], 44100, 1, WavSampleFormat.Pcm16);
        else if (content != null)
            File.WriteAllText(path, content);

        var e = Assert.Throws<InvalidDataException>(
            () => new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = path }));
        // Only the start is compared, since the reason after it differs from case to case.
        Assert.StartsWith($"Cannot use \"{path}\" as a microphone: ", e.Message);
    }
}

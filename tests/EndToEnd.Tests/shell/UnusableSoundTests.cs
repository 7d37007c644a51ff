using System.Buffers.Binary;
using System.Globalization;

namespace Fretline.Tests.Shell;

/// <summary>Float recordings whose samples are no sound (huge, infinite, not a number) and sounds with no pitch, through <c>detect</c> and through the file microphone.</summary>
public sealed class UnusableSoundTests : IDisposable
{
    private const int Rate = 44100;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-unusable-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    public static TheoryData<string, float> HugeOrNotANumber => new()
    {
        { "1e20", 1e20f },
        { "largest float", float.MaxValue },
        { "not a number", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
    };

    // detect crashed with an index out of range in the onset reading on such a file.
    [Theory]
    [MemberData(nameof(HugeOrNotANumber))]
    public void Detect_reads_a_float_file_with_unusable_samples_and_the_note_around_them(string name, float value)
    {
        var x = Tone(0.6);
        for (int i = Rate / 5; i < Rate / 5 + 500; i++)
            x[i] = i % 2 == 0 ? value : -value;
        var path = FloatWav(name, x);

        var result = Fretline.Run(["detect", path]);

        Assert.True(result.ExitCode == 0, result.Error);
        var hz = result.Lines.Select(l => double.Parse(l.Split('\t')[1], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(29, hz.Count);
        // The last 0.3 s, well after them, read the tone.
        Assert.All(hz[^15..], f => Assert.InRange(1200 * Math.Log2(f / 220), -50.0, 50.0));
    }

    public static TheoryData<string> NoPitch => new() { "1e20", "largest float", "not a number", "one sample", "square 22 kHz" };

    // Through the file microphone the tuner logged the exception every frame; a file of one
    // sample (looped: a DC step) was named G#1, and a 22 kHz square wave E6.
    [Theory]
    [MemberData(nameof(NoPitch))]
    public void The_tuner_names_no_note_for_a_file_that_holds_none(string sound)
    {
        float[] x = sound switch
        {
            "1e20" => [.. Enumerable.Repeat(1e20f, Rate).Select((v, i) => i % 2 == 0 ? v : -v)],
            "largest float" => [.. Enumerable.Repeat(float.MaxValue, Rate)],
            "not a number" => [.. Enumerable.Repeat(float.NaN, Rate)],
            "one sample" => [0.4f],
            _ => [.. Enumerable.Range(0, Rate).Select(i => Math.Sin(2 * Math.PI * 22000 * i / Rate + 0.1) >= 0 ? 0.5f : -0.5f)],
        };
        var path = FloatWav(sound, x);

        var result = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "90", "--mic-file", path, "--config-dir", _folder,
            "--click", "Press and start tuning pitches!@2", "--dump-text"]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("Exception", result.Output + result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("BasicUsage.GamePitch", StringComparison.Ordinal));
        Assert.Contains("text: Stop detecting notes", result.Lines);
    }

    private static float[] Tone(double seconds)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)(0.3 * Math.Sin(2 * Math.PI * 220 * i / Rate) + 0.1 * Math.Sin(2 * Math.PI * 440 * i / Rate));
        return x;
    }

    // A mono 32-bit float WAV of the samples exactly as given: the writer would clip them.
    private string FloatWav(string name, float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), samples[i]);
        var path = Path.Combine(_folder, name.Replace(' ', '-') + ".wav");
        File.WriteAllBytes(path, WavBytes.Riff(WavBytes.Format(Rate, 1, 32, 3), WavBytes.Chunk("data", data)));
        return path;
    }
}

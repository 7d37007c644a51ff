using System.Globalization;
using Fretline.Desktop.Commands;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Commands;

public class DetectCommandTests
{
    [Fact]
    public void PrintsOneLinePerStepTimedFromTheFirstSampleOfItsWindow()
    {
        string path = Path.Combine(Path.GetTempPath(), $"detect-{Guid.NewGuid():N}.wav");
        try
        {
            WriteStereo16(path, Sine.Samples(220, 48000, 24000), 48000);
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, DetectCommand.Run(path, output, error));
            Assert.Equal("", error.ToString());

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // 25 segments of 20 ms; the first one's 40 ms window would reach before the file.
            Assert.Equal(24, lines.Length);
            for (int k = 0; k < lines.Length; k++)
            {
                var parts = lines[k].Split('\t');
                Assert.Equal(2, parts.Length);
                Assert.Equal(k * 0.02, double.Parse(parts[0], CultureInfo.InvariantCulture), 6);
                double hz = double.Parse(parts[1], CultureInfo.InvariantCulture);
                if (k > 0)
                    Assert.InRange(1200 * Math.Log2(hz / 220), -1.0, 1.0);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void SilencePrintsZero()
    {
        string path = Path.Combine(Path.GetTempPath(), $"detect-{Guid.NewGuid():N}.wav");
        try
        {
            WriteStereo16(path, new float[44100 / 5], 44100);
            var output = new StringWriter();
            Assert.Equal(0, DetectCommand.Run(path, output, new StringWriter()));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(9, lines.Length);
            Assert.All(lines, l => Assert.EndsWith("\t0", l.TrimEnd('\r'), StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing.wav", null },
        { "text.wav", "hello, not audio"u8.ToArray() },
        { "empty.wav", [] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileGivesOneErrorLineAndExitCodeOne(string name, byte[]? content)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"detect-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, name);
            if (content != null)
                File.WriteAllBytes(path, content);
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, DetectCommand.Run(path, output, error));
            Assert.Equal("", output.ToString());
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(name, lines[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A stereo 16-bit file with the tone on the left and silence on the right: the mono mix is half the tone.
    private static void WriteStereo16(string path, float[] left, int rate)
    {
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
            interleaved[2 * i] = left[i];
        WavWriter.Write(path, interleaved, rate, 2, WavSampleFormat.Pcm16);
    }
}

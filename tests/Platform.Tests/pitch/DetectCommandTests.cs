/*
 * Runs the pitch detection command on WAV files written to the temp folder and checks its exit
 * code, output and error text. Good input comes from WriteStereo16, fed with a generated tone or
 * with zeros; bad input is raw bytes or no file at all. DetectCommand.Run takes its two writers as
 * arguments, so the tests read the results from memory. Paths carry a fresh Guid to keep parallel
 * runs apart, and the finally blocks delete what was written even when an assertion fails.
 */
using System.Buffers.Binary;
using System.Globalization;
using Fretline.Platform.Pitch;

namespace Fretline.Tests.Pitch;

public class DetectCommandTests
{
    [Fact]
    public void PrintsOneLinePerStepTimedFromTheFirstSampleOfItsWindow()
    {
        string path = Path.Combine(Path.GetTempPath(), $"detect-{Guid.NewGuid():N}.wav");
        try
        {
            var x = PitchSignals.Tone(220, 48000, 0.5);
            WriteStereo16(path, x, 48000);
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
                // Windows of 40 ms start 20 ms apart, so line k is stamped k * 0.02, and the last
                // of the 24 starts at 0.46 s and ends with the file at 0.5 s.
                Assert.Equal(k * 0.02, double.Parse(parts[0], CultureInfo.InvariantCulture), 6);
                double hz = double.Parse(parts[1], CultureInfo.InvariantCulture);
                if (k > 0)
                    Assert.InRange(PitchSignals.Cents(hz, 220), -1.0, 1.0);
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
            // 8820 samples are 0.2 s, or ten segments of 20 ms; as the first full window needs two
            // of them, nine lines come out.
            WriteStereo16(path, new float[44100 / 5], 44100);
            var output = new StringWriter();
            Assert.Equal(0, DetectCommand.Run(path, output, new StringWriter()));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(9, lines.Length);
            // The split leaves a carriage return on the line where the platform's line ending has
            // one, so it is trimmed before the comparison.
            Assert.All(lines, l => Assert.EndsWith("\t0", l.TrimEnd('\r'), StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Null content means that the file is never created.
    /// </summary>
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
        // The error must contain the fixed file name, so the unique part goes into the directory
        // instead.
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
        // The header takes 44 bytes and a stereo frame 4. The right channel is never written and
        // stays silent because a new array is zeroed.
        var bytes = new byte[44 + left.Length * 4];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format 1 is plain PCM, followed by two channels.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), left.Length * 4);
        // Frame i starts at 44 + 4 * i with its left sample. Input must lie within -1 to 1, or the
        // scaled value won't fit in 16 bits.
        for (int i = 0; i < left.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 4 * i), (short)Math.Round(left[i] * 32767));
        File.WriteAllBytes(path, bytes);
    }
}

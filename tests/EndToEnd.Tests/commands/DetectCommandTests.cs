/*
 * Calls DetectCommand.Run in the test's own process with string writers for output and error,
 * which lets the tests check exact text, exit codes and memory use. Most tests build a stereo WAV
 * with Stereo16 in a temporary folder, run the command on it and parse the tab-separated time and
 * frequency lines. The failure tests feed it damaged files or a writer that throws, and expect one
 * error line and exit code 1.
 */
using System.Globalization;
using Fretline.Desktop.Commands;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Commands;

[Collection(MeasuredAlone.Name)]
public sealed class DetectCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and two
    /// tests can both write tone.wav.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-detect-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void PrintsOneLinePerStepTimedFromTheFirstSampleOfItsWindow()
    {
        // 24000 samples at 48000 Hz are half a second, which is the 25 segments counted below.
        var path = Stereo16("tone.wav", Sine.Samples(220, 48000, 24000), 48000);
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
            // The error is measured in cents, 1200 to the octave. One cent at 220 Hz is about 0.13
            // Hz, so this is far tighter than a check in whole hertz. The first line's pitch is
            // not checked.
            if (k > 0)
                Assert.InRange(1200 * Math.Log2(hz / 220), -1.0, 1.0);
        }
    }

    [Fact]
    public void SilencePrintsZero()
    {
        var path = Stereo16("silence.wav", new float[44100 / 5], 44100);
        var output = new StringWriter();
        Assert.Equal(0, DetectCommand.Run(path, output, new StringWriter()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 8820 samples at 44100 Hz are 0.2 s, or ten segments, and the first gives no line.
        Assert.Equal(9, lines.Length);
        // Splitting at the line feed leaves a carriage return on each line where the platform's
        // line ending has one, so it is trimmed before the comparison.
        Assert.All(lines, l => Assert.EndsWith("\t0", l.TrimEnd('\r'), StringComparison.Ordinal));
    }

    // (file name, contents or null for none, the reason given after the file's path).
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "missing.wav", null, "there is no such file" },
        { "text.wav", "hello, not audio"u8.ToArray(), "this is not a WAV file" },
        { "empty.wav", [], "the file is empty" },
        { "rate2g.wav", WavBytes.Riff(WavBytes.Format(1u << 30), WavBytes.Chunk("data", new byte[88200])), "a sample rate of 1073741824 Hz is not supported (1000 to 192000 Hz)" },
        { "rate4g.wav", WavBytes.Riff(WavBytes.Format(4_000_000_000), WavBytes.Chunk("data", new byte[88200])), "a sample rate of 4000000000 Hz is not supported (1000 to 192000 Hz)" },
        { "giga.wav", WavBytes.Riff(WavBytes.Format(1_000_000_000), WavBytes.Chunk("data", new byte[88000])), "a sample rate of 1000000000 Hz is not supported (1000 to 192000 Hz)" },
        { "low.wav", WavBytes.Riff(WavBytes.Format(2000), WavBytes.Chunk("data", new byte[4000])), "a sample rate of 2000 Hz is too low (at least 4000 Hz)" },
        { "junk.wav", WavBytes.Riff(WavBytes.Format(44100), WavBytes.Chunk("junk", new byte[8], 0xFFFFFFF0), WavBytes.Chunk("data", new byte[8])), "it holds no sound (no data chunk was found)" },
    };

    /// <summary>
    /// The rates probe separate limits. 4000000000 doesn't fit a signed 32-bit integer, so the
    /// message must still show it as a positive number. 2000 Hz lies within the 1000 to 192000 Hz
    /// that one message allows, yet detect refuses it with its own minimum of 4000 Hz.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileGivesOneErrorLineAndExitCodeOne(string name, byte[]? content, string reason)
    {
        string path = Path.Combine(_folder, name);
        // Null means the file is never created, which gives the missing-file case; an empty array
        // still creates a file of zero bytes.
        if (content != null)
            File.WriteAllBytes(path, content);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, DetectCommand.Run(path, output, error));
        Assert.Equal("", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"detect: {path}: {reason}", Assert.Single(lines).TrimEnd('\r'));
    }

    [Fact]
    public void A_long_file_is_read_in_blocks_with_the_result_of_one_pass_and_no_more_memory_than_a_short_one()
    {
        // Sixty seconds against six: if memory grew with the file's length, the tenfold difference
        // would show in the allocation check.
        var tone = Sine.Samples(196, 44100, 44100 * 60);
        var shortFile = Stereo16("short.wav", tone[..(44100 * 6)], 44100);
        var longFile = Stereo16("long.wav", tone, 44100);

        var streamed = new StringWriter();
        Assert.Equal(0, DetectCommand.Run(longFile, streamed, new StringWriter()));
        var whole = new StringWriter();
        DetectCommand.Detect(WavFile.Read(longFile).Channel(), 44100, whole);
        // Comparing the whole text catches any line lost, doubled or changed where two blocks
        // meet.
        Assert.Equal(whole.ToString(), streamed.ToString());

        static long Allocated(string path)
        {
            // This first run is not counted; it takes the one-time allocations, such as static
            // set-up, out of the measurement.
            DetectCommand.Run(path, TextWriter.Null, TextWriter.Null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            DetectCommand.Run(path, TextWriter.Null, TextWriter.Null);
            // The counter covers the calling thread only, so work on other threads doesn't disturb
            // it.
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The allowance is 64 KB. The long file has 54 s more sound, about 2.4 million frames, so
        // holding it all as floats would take over 9 MB and fail.
        Assert.InRange(Allocated(longFile), 0, Allocated(shortFile) + (64 << 10));
    }

    [Fact]
    public void An_output_that_cannot_be_written_is_an_error_line_and_exit_code_one()
    {
        var path = Stereo16("tone.wav", Sine.Samples(220, 44100, 44100), 44100);
        var error = new StringWriter();
        Assert.Equal(1, DetectCommand.Run(path, new FullDisk(), error));
        Assert.Equal("detect: the output cannot be written (No space left on device)", error.ToString().TrimEnd());
    }

    // A stereo 16-bit file with the tone on the left and silence on the right: the mono mix is half the tone.
    private string Stereo16(string name, float[] left, int rate)
    {
        // A new array is all zeros and only the even places are filled, so the right channel needs
        // no writing.
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
            interleaved[2 * i] = left[i];
        var path = Path.Combine(_folder, name);
        WavWriter.Write(path, interleaved, rate, 2, WavSampleFormat.Pcm16);
        return path;
    }

    /// <summary>
    /// The other Write and WriteLine overloads of TextWriter end in one of these two, so whichever
    /// the command uses, its first output throws.
    /// </summary>
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(char[] buffer, int index, int count) => throw new IOException("No space left on device");
    }
}

/*
 * Runs the detect and check-song commands through Fretline.Run, the way a shell would, and judges
 * them by exit code, printed lines and error text. Tests that need an input file write it to the
 * temp folder under a fresh GUID name, so runs side by side can't collide. They delete it straight
 * after the run and before the assertions, so a failed assertion leaves no file behind.
 */
using System.Globalization;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Commands;

public class CommandTests
{
    private static string SineWav(double hz, double seconds, int rate)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fretline-{Guid.NewGuid():N}.wav");
        WavWriter.Write(path, Sine.Samples(hz, rate, (int)(seconds * rate), 0.37f), rate, 1, WavSampleFormat.Pcm16);
        return path;
    }

    [Fact]
    public void Detect_prints_a_time_and_a_frequency_per_20_ms_step()
    {
        var wav = SineWav(110, 1, 44100);
        var result = Fretline.Run(["detect", wav]);
        File.Delete(wav);
        Assert.True(result.ExitCode == 0, result.Error);
        var rows = result.Lines.Select(static l => l.Split('\t').Select(static v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // One second holds 50 steps of 20 ms; the range leaves room for up to two that give no
        // line.
        Assert.InRange(rows.Length, 48, 50);
        Assert.All(rows, static r => Assert.Equal(2, r.Length));
        Assert.Equal(0.02, rows[1][0] - rows[0][0], 6);
        // The first two rows are left out of the pitch check; from the third on, 109.5 to 110.5 Hz
        // passes.
        Assert.All(rows[2..], static r => Assert.Equal(110, r[1], 0.5));
    }

    /// <summary>
    /// The second document's timeline names measure 2, which its measure map lacks: that is only a
    /// warning, so the exit code stays 0. Broken JSON gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"score\":{\"measure\":{\"1\":{\"bpm\":\"60\",\"beat\":\"4\",\"notes\":[]}},\"timeline\":[\"1\"]}}", 0, "ok: ")]
    [InlineData("{\"score\":{\"measure\":{\"1\":{\"bpm\":\"60\",\"beat\":\"4\",\"notes\":[]}},\"timeline\":[\"1\",\"2\"]}}", 0, "warning: ")]
    [InlineData("{\"score\": [1,}", 1, "error: ")]
    public void Check_song_prints_a_summary_warnings_or_an_error(string document, int exitCode, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fretline-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, document);
        var result = Fretline.Run(["check-song", path]);
        File.Delete(path);
        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(result.Lines, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Detect_of_a_missing_file_fails_with_a_reason()
    {
        var result = Fretline.Run(["detect", "/no/such/file.wav"]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("/no/such/file.wav", result.Error);
    }
}

/*
 * Starts the game's command line on inputs it has to refuse or survive, then checks exit code,
 * standard error and printed lines. Endless pipes and devices, and a screenshot path with no
 * folder, must end the run with exit code 1. Odd WAV layouts, an unwritable log and a file name
 * starting with an at sign must leave it at 0. Scratch files go into a folder made per test
 * instance and removed by Dispose, apart from the take that has to lie directly in the temp
 * folder.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.Shell;

/// <summary>Damaged and endless inputs and outputs that cannot be written, as a player meets them on the command line.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-bad-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    public static TheoryData<string[], string> EndlessUses => new()
    {
        { ["detect", "{file}"], "detect: {file}: {reason}" },
        { ["check-song", "{file}"], "error: {file}: {reason}" },
        { ["--headless", "--frames", "2", "--mic-file", "{file}"], "error: Cannot use \"{file}\" as a microphone: {reason}" },
    };

    [Theory]
    [MemberData(nameof(EndlessUses))]
    public void An_endless_pipe_or_device_is_refused_with_one_line(string[] args, string message)
    {
        // The pipe has to stay open until both inputs have been tried, since its path is handed to
        // the game in the loop.
        using var pipe = new EndlessPipe("endless");
        foreach (var (file, reason) in new[] { (pipe.Path, "it is a pipe, not a file"), ("/dev/zero", "it is a device, not a file") })
        {
            // The time limit matters here: a game that began reading an endless input would not
            // come to an end by itself.
            var result = Fretline.Run(args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal)), timeoutSeconds: 60);
            Assert.Equal(1, result.ExitCode);
            // Both streams are joined before comparing, so the message may come on either, but one
            // extra line on either fails the test.
            Assert.Equal(message.Replace("{file}", file, StringComparison.Ordinal).Replace("{reason}", reason, StringComparison.Ordinal), (result.Error + result.Output).Trim());
        }
    }

    // (file name, contents): layouts that crashed the file microphone once the detector started.
    public static TheoryData<string, byte[]> OddMicFiles => new()
    {
        { "streamed.wav", WavBytes.Riff(WavBytes.Format(44100), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, Sine.Samples(220, 44100, 22050)), 0xFFFFFFFF)) },
        { "one.wav", WavBytes.Riff(WavBytes.Format(192000), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, 0.5f))) },
        { "junk.wav", WavBytes.Riff(WavBytes.Format(44100), WavBytes.Chunk("LIST", new byte[200_001]), WavBytes.Chunk("data", WavBytes.Samples(WavSampleFormat.Pcm16, Sine.Samples(220, 44100, 22050)))) },
    };

    [Theory]
    [MemberData(nameof(OddMicFiles))]
    public void The_file_microphone_plays_odd_layouts_without_a_fault(string name, byte[] contents)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, contents);

        // The click at frame 2 starts the detector, which leaves 38 of the 40 frames for it to
        // work on the file.
        var result = Fretline.Run(["--headless", "--frames", "40", "--mic-file", path, "--click", "Press and start tuning pitches!@2", "--dump-text"]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("text: Stop detecting notes", result.Lines);
        Assert.DoesNotContain("Exception", result.Output + result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_on_a_full_disk_is_reported_once_and_the_game_goes_on()
    {
        var result = Fretline.Run(["--headless", "--frames", "30", "--log", "/dev/full", "--scene", "songs", "--click", "◀ Tuner@5"]);

        Assert.True(result.ExitCode == 0, result.Error);
        // Equality with the whole of standard error, not a search in it, is what proves the
        // warning came once.
        Assert.Equal("warning: the log file /dev/full cannot be written (No space left on device); the game goes on without it", result.Error.Trim());
        Assert.Contains("Scene loaded: Tuner (1)", result.Lines);
    }

    [Fact]
    public void An_argument_beginning_with_an_at_sign_is_a_file_name()
    {
        // The at sign must be the argument's first character, so the bare name is passed and not
        // the full path. That relies on the game running with the temp folder as its working
        // directory.
        var name = $"@take-{Guid.NewGuid():N}.wav";
        var path = Path.Combine(Path.GetTempPath(), name);
        WavWriter.Write(path, Sine.Samples(110, 44100, 44100), 44100);
        try
        {
            var result = Fretline.Run(["detect", name]);
            Assert.True(result.ExitCode == 0, result.Error);
            // One second of sound gives about one line per 20 ms, hence roughly 50 lines with a
            // little room at the ends.
            Assert.InRange(result.Lines.Length, 48, 50);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // None of the folders between the scratch folder and the file exist, so the picture cannot
        // be created.
        var shot = Path.Combine(_folder, "no", "such", "folder", "shot.png");

        var result = Fretline.Run(["--frames", "5", "--screenshot", shot], underXvfb: true);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"error: the screenshot could not be written to {shot}", result.Error, StringComparison.Ordinal);
    }
}

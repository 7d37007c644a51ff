/*
 * Plays a synthetic plucked A string to the headless tuner, through --mic-file or SDL's disk
 * driver, and reads the results from the printed lines. Script builds the shared command line:
 * click start, click the mode button, dump the screen's text at the end. Two further tests leave
 * that path, one by never starting and one by asking for a microphone that does not exist. Sound
 * files live in a folder made per test and deleted by Dispose.
 */
namespace Fretline.Tests.Tuner;

public class TunerTests : IDisposable
{
    private const string StartCaption = "Press and start tuning pitches!";
    /// <summary>
    /// The caption before the click; once clicked, the same button reads "String mode, needle on",
    /// so this text can be clicked only once per run.
    /// </summary>
    private const string ModeCaption = "Free mode, needle off";
    /// <summary>
    /// The game prints this text literally, cast included; only the note name at the end varies
    /// with the sound.
    /// </summary>
    private const string DetectedA2 = "BasicUsage.GamePitch = (BasicUsage.Note)hz = A2";

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-tuner-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Both click frames must be below the frame count, because a click the run never reaches makes
    /// it exit with 1.
    /// </summary>
    private static string[] Script(int frames, int start, int mode) =>
        ["--headless", "--scene", "tuner", "--frames", $"{frames}", "--click", $"{StartCaption}@{start}", "--click", $"{ModeCaption}@{mode}", "--dump-text"];

    [Fact]
    public void A_recorded_A_string_is_detected_and_marked_on_the_A_string()
    {
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "a2.wav"), 3);
        var result = Fretline.Run([.. Script(120, 10, 12), "--mic-file", wav]);
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Lines;
        Assert.Contains($"Click \"{StartCaption}\"", lines);
        Assert.Contains("End Setting", lines);
        Assert.Contains(DetectedA2, lines);
        Assert.Contains("text: On string: A2", lines);
        Assert.Contains("text: Stop detecting notes", lines);
        Assert.Contains("text: String mode, needle on", lines);
        // The frequency here is the matched string's target, not the measured pitch, which is why
        // it can be compared to three decimals.
        Assert.Contains("Tuning pitch: A2 Frequency: 110.000 Hz", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_A_string_is_heard_through_SDLs_disk_recording_device()
    {
        var raw = PluckedA2.WriteRaw(Path.Combine(_folder, "a2.raw"), 8);
        // With these settings SDL takes the raw file as its recording device and throws playback
        // away, so the test needs no sound hardware and still goes through SDL's recording path,
        // which --mic-file does not.
        var environment = new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_INPUT_FILE"] = raw,
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = "/dev/null",
        };
        var result = Fretline.Run(Script(150, 10, 12), environment);
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Lines;
        // Without this check a fall back to another driver would show up only as a missing note.
        Assert.Contains(lines, l => l.StartsWith("Audio: SDL disk driver", StringComparison.Ordinal));
        Assert.Contains(DetectedA2, lines);
        Assert.Contains("text: On string: A2", lines);
    }

    [Fact]
    public void Before_the_start_nothing_is_detected_and_the_captions_are_the_idle_ones()
    {
        // A playable A string is supplied although nothing should hear it; with silence the test
        // would pass even if detection ran unasked.
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "a2.wav"), 1);
        var result = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "30", "--mic-file", wav, "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("BasicUsage.", StringComparison.Ordinal));
        Assert.Contains($"text: {StartCaption}", result.Lines);
        Assert.Contains($"text: {ModeCaption}", result.Lines);
        Assert.Contains("text: On string: none", result.Lines);
        // The two spaces are intended: the note's name between them is empty until something has
        // been detected.
        Assert.Contains("Note:  Frequency: 0.000 Hz", result.Lines);
    }

    [Fact]
    public void A_start_with_a_microphone_name_that_matches_nothing_says_so_on_the_button()
    {
        var result = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "20", "--mic", "no-such-device", "--click", $"{StartCaption}@5", "--dump-text"]);
        // A missing microphone is no failure of the run: it still exits with 0 and tells the
        // player on the button.
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("No microphone found", result.Lines);
        Assert.Contains("text: No microphone found", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

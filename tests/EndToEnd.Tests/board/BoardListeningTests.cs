/*
 * Plays a recorded tone to the headless board in place of a microphone and checks the note name it
 * prints, with the reference pitch taken from a settings file written to a temporary config
 * folder.
 */
namespace Fretline.Tests.Board;

// The board listens as the tuner does: at the kept reference pitch, through the kept microphone.
public sealed class BoardListeningTests : IDisposable
{
    private const string ListenCaption = "Press and start tuning pitches!";

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-listen-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The tone is 466.16 Hz in both cases: with A4 at 466 it is A4 itself, with A4 at 440 it is
    /// 440 × 2^(1/12), one semitone up, so A#4.
    /// </summary>
    [Theory]
    [InlineData(466, "Heard: A4")]
    [InlineData(440, "Heard: A#4")]
    public void A_tone_is_named_at_the_reference_pitch_kept_in_the_settings(int a4, string heard)
    {
        var config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"a4\": {a4}}}");
        var wav = Plucks.WriteWav(Path.Combine(_folder, "a4.wav"), "A4", 466.16f, 3);

        var result = Fretline.Run(["--headless", "--scene", "board", "--frames", "90", "--mic-file", wav, "--config-dir", config,
            "--dump-text", "--click", $"{ListenCaption}@10"]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("text: " + heard, result.Lines);
        Assert.DoesNotContain(result.Lines, static l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

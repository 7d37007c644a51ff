using Fretline.Tests.Board;

namespace Fretline.Tests.Practice;

// The riff at 70 % of its tempo through the real game: every note comes due 1/0.7 times as late, and a player
// who plays along at that speed is credited as at full speed.
public sealed class SpeedTests : IDisposable
{
    private const int Frames = 3000;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-speed-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void At_70_percent_the_due_times_stretch_by_1_over_0_7_and_a_player_at_that_speed_is_credited()
    {
        var full = DueSchedule.Read(Fretline.Run([.. PlayedRiff.Start, "--frames", "2000"]).Lines);
        var slowRun = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--speed", "70", "--dump-text"]);
        Assert.True(slowRun.ExitCode == 0, slowRun.Error);
        Assert.Contains("text: Speed 70 %", slowRun.Lines);
        var slow = DueSchedule.Read(slowRun.Lines);
        Assert.Equal(43, slow.Count);
        Assert.Equal(full.Select(static d => d.Pitch), slow.Select(static d => d.Pitch));
        for (var k = 0; k < slow.Count; k++)
            Assert.Equal(full[k].Seconds / 0.7, slow[k].Seconds, 2 / 60.0 + 0.01);

        // The player's recording starts when listening does, four frames after the board loaded.
        var wav = PlayedRiff.Write(Path.Combine(_folder, "slow.wav"), slow, 4 / 60.0, 0.45);
        var played = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--speed", "70", "--mic-file", wav, "--click", $"{PlayedRiff.ListenCaption}@8"]);
        Assert.True(played.ExitCode == 0, played.Error);
        var end = DueSchedule.SongEnd(played.Lines);
        Assert.NotNull(end);
        Assert.True(end.Value.Hits >= 0.9 * end.Value.Notes, $"{end.Value.Hits} of {end.Value.Notes} credited at 70 %");
    }

    [Theory]
    [InlineData("35")]
    [InlineData("155")]
    [InlineData("72")]
    [InlineData("fast")]
    public void A_speed_the_board_has_no_step_for_is_refused(string speed)
    {
        var result = Fretline.Run(["--headless", "--frames", "1", "--speed", speed]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--speed wants a speed in %, 40 to 150 in steps of 5", result.Error);
    }
}

/*
 * Runs the game twice against one config folder, then opens the progress database that folder
 * holds and checks it against what the runs printed. The first run has no player and scores 0, but
 * its due lines give the schedule for the second run's recording, so the order of the runs
 * matters. Both must share the config folder, or the second would find no earlier play.
 */
using Fretline.Game.Practice;
using Fretline.Tests.Board;

namespace Fretline.Tests.Practice;

// Two plays of the riff through the real game, a player along the second time: the history keeps a row for each,
// and the second play's summary names the first's score as the best before.
public sealed class HistoryTests : IDisposable
{
    private const int Frames = 1800;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-history-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Two_plays_of_a_song_leave_two_rows_and_the_second_summary_knows_the_first()
    {
        var config = Path.Combine(_folder, "config");
        var first = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--config-dir", config, "--dump-text"]);
        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains("Best so far: this play (the first)", first.Lines);
        Assert.Contains("text: Score: 0 of 43 notes", first.Lines);

        var due = DueSchedule.Read(first.Lines);
        // Each note sounds 0.4 s after its due line, about when its marker reaches the fret line.
        // The 5/60 s allows for listening starting five frames after the board loads.
        var wav = PlayedRiff.Write(Path.Combine(_folder, "riff.wav"), due, 5 / 60.0, 0.4);
        var second = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--config-dir", config, "--mic-file", wav, "--click", $"{PlayedRiff.ListenCaption}@8", "--speed", "100"]);
        Assert.True(second.ExitCode == 0, second.Error);
        Assert.Contains("Best so far: " + Score(second) + " % (new best)", second.Lines);

        var store = new ProgressStore(Path.Combine(config, "data", ProgressStore.FileName), TimeProvider.System);
        var song = Assert.Single(store.Songs());
        Assert.Equal("Seven Nation Army", song.Song.Title);
        var plays = store.History(song.Song);
        Assert.Equal(2, plays.Count);
        Assert.Equal((43, 0, 100, null), (plays[0].Notes, plays[0].Hits, plays[0].SpeedPercent, plays[0].Loop));
        Assert.Equal(43, plays[1].Notes);
        Assert.True(plays[1].Hits >= 40, $"{plays[1].Hits} hits");
        Assert.Equal(plays[1].Hits, plays[1].Early + plays[1].OnTime + plays[1].Late);
        Assert.Equal(plays[1].ScorePercent, store.BestScore(song.Song));
        // Per measure: every measure played has its notes counted.
        Assert.Equal(43, store.Measures(song.Song).Sum(static m => m.Hits + m.Misses) / 2);
    }

    /// <summary>
    /// Cuts the number out of the summary line, dropping the last two characters: "Accuracy: 95 %"
    /// gives 95. It throws when the run printed no such line.
    /// </summary>
    private static int Score(Fretline.Result result)
    {
        var line = result.Lines.First(static l => l.StartsWith("Accuracy: ", StringComparison.Ordinal));
        return int.Parse(line["Accuracy: ".Length..^2], System.Globalization.CultureInfo.InvariantCulture);
    }
}

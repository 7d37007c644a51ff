using Fretline.Tests.Support;
using N = Fretline.Tests.Support.MusicXmlText.N;

namespace Fretline.Tests.Board;

/// <summary>Songs from a tab file played as their file says: each bar at its own tempo, every string in the song's own tuning.</summary>
public sealed class ImportedSongTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-imported-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Two bars of quarter notes at 120 bpm, then two at 60 (a tempo change in bar 3), in drop D: the low string's open
    // note is D2, its second fret E2, and the markers' notes, times and lane names follow the file.
    [Fact]
    public void A_song_with_a_tempo_change_in_drop_D_is_due_at_its_own_times_and_pitches()
    {
        N[] Bar(params (int String, int Fret)[] notes) => [.. notes.Select(static n => new N(n.String, n.Fret, 1))];
        var xml = MusicXmlText.Score(120, "D2 A2 D3 G3 B3 E4", ["", "", "<direction><sound tempo=\"60\"/></direction>"],
            Bar((6, 0), (6, 2), (5, 0), (4, 0)), Bar((6, 0), (6, 2), (5, 0), (4, 0)),
            Bar((6, 0), (6, 2), (5, 0), (4, 0)), Bar((6, 0), (6, 2), (5, 0), (4, 0)));
        var path = Path.Combine(_folder, "drop-d.musicxml");
        File.WriteAllText(path, xml);

        var result = Fretline.Run(["--headless", "--song", path, "--frames", "1500", "--dump-text"]);

        Assert.True(result.ExitCode == 0, result.Error);
        var due = DueSchedule.Read(result.Lines);
        Assert.Equal(16, due.Count);
        Assert.Equal(Enumerable.Repeat(new[] { "D2", "E2", "A2", "D3" }, 4).SelectMany(static p => p), due.Select(static d => d.Pitch));
        // A frame is 1/60 s: each note is told in the frame it reaches the window.
        for (var k = 1; k < due.Count; k++)
            Assert.Equal(k <= 8 ? 0.5 : 1.0, due[k].Seconds - due[k - 1].Seconds, 0.03);
        Assert.Contains("text: D2", result.Lines);
        Assert.NotNull(DueSchedule.SongEnd(result.Lines));
        Assert.DoesNotContain(result.Lines, static l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

/*
 * Follows one song through import, keeping, playing and scoring. A small Guitar Pro file is
 * generated, converted and kept in a temporary folder that also holds the play history; the Songs
 * list opens the board, about half the notes are credited, and the list is opened again to show
 * the stored score. The history is reached through the static Progress, which the test points at
 * its folder and Dispose detaches again.
 */
using Fretline.Game;
using Fretline.Game.Board;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.Practice;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Scenes;
using Fretline.Tests.Board;
using Fretline.Tests.Scenes;
using Fretline.Tests.Support;

namespace Fretline.Tests.Practice;

// A kept song played to its end on the board is kept in the history under the key the songs folder gives it, so
// the Songs scene's list shows its best score from the history.
public sealed class KeptSongScoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-kept-score-").FullName;
    private readonly BoardRun _run = new();

    public KeptSongScoreTests() => TextResources.Register(typeof(GameInfo).Assembly);

    public void Dispose()
    {
        _run.Dispose();
        // Progress is static, so it has to let go of the folder before the folder is deleted.
        Progress.Use(null, TimeProvider.System);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_kept_song_played_to_its_end_shows_its_best_score_in_the_songs_list()
    {
        var song = SongImport.Convert(SongFile.Read(GuitarProBytes.Write(5, 120, "Short riff", [new GuitarProBytes.Track("Lead", GuitarProBytes.Standard, TabFixtures.LeadBars)], "The Band")), 0, "riff.gp5");
        var kept = new KeptSongs(_folder);
        kept.Keep(song);
        kept.Use();
        Progress.Use(_folder, new ManualClock(KeptSongs.Start.AddDays(1)));
        var host = _run.Open();
        host.Begin(BuildList.Songs);
        host.Step();
        var list = GameObject.FindObjectOfType<KeptSongsList>()!;
        Assert.Equal("", list.Lines[0].Cells[4]);

        host.Engine.Input.ScriptedClicks.Add("Short riff");
        KeptSongs.StepUntilBoard(host);
        host.Step();
        var comparator = GameObject.FindObjectOfType<NotesComparator>()!;
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        // The board must carry the kept song's key, because the history is looked up by that key
        // further down.
        Assert.Equal(song.Key, creator.Song.Hash);
        // Every other note played right on time.
        var credit = true;
        // A marker can stay in the window for several frames; the set makes sure it is credited or
        // passed over once.
        var decided = new HashSet<NoteData>();
        for (var i = 0; i < 60 * 30 && !comparator.Ended; i++)
        {
            host.Step();
            foreach (var marker in comparator.Window.Markers)
            {
                if (marker.IsLead && marker.playingNow && marker.SecondsToLine < 0.05f && decided.Add(marker))
                {
                    // Credited for the moment the marker will reach the line, not for now: with
                    // 0.03 s to go, the time passed is now plus 0.03, so the note counts as
                    // exactly on time.
                    if (credit)
                        comparator.Credit(marker, Time.UnscaledTime + marker.SecondsToLine);
                    credit = !credit;
                }
            }
        }
        host.Step(2);
        Assert.True(comparator.Ended);
        var tally = comparator.Timing.Tally!.Timing;
        var score = PlayScore.Percent(tally.Credited, tally.Judged);
        // Alternating gives close to 50 %, and an odd count tips it: 4 of 7 is 57 %.
        Assert.InRange(score, 40, 60);
        Assert.Contains(host.Engine.VisibleTexts(), static t => t.StartsWith("Score: ", StringComparison.Ordinal) && t.Contains(" notes\n", StringComparison.Ordinal));
        Assert.Equal(score, Progress.Store!.BestScore(new SongKey("", song.Key)));

        host.Engine.FindButton(BoardScene.BackCaption)!.Click();
        host.Step(2);
        // Going back brings up the Songs scene again, so its list has to be found anew.
        list = GameObject.FindObjectOfType<KeptSongsList>()!;
        Assert.Equal($"best {score} %", list.Lines[0].Cells[4]);
    }
}

/*
 * Opens the Progress scene in a headless host on a history written beforehand and checks its
 * chart, its measure strip and the loop it offers. Keep writes dated plays to the database file;
 * Open points the static Progress at the same folder, clears the static PracticeRequest and steps
 * the scene once. Clicking the loop caption leaves a PracticeRequest, which the board takes when
 * it starts on that song. An empty and a damaged history are covered as well.
 */
using Fretline.Game.Board;
using Fretline.Game;
using Fretline.Game.Practice;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Microsoft.Data.Sqlite;

namespace Fretline.Tests.Practice;

public sealed class ProgressPageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-page-").FullName;
    private readonly ManualClock _clock = new(new DateTimeOffset(2025, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly LogCapture _log;

    public ProgressPageTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        TextResources.Register(typeof(GameInfo).Assembly);
    }

    public void Dispose()
    {
        _log.Dispose();
        // Microsoft.Data.Sqlite pools connections and can keep the database file open after they
        // are closed, which would stop the folder from being deleted on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static SongKey Ff7 => SongKey.Of("FF7", BuiltInSongs.Text(BuiltInSongs.FF7)!);

    /// <summary>
    /// Dates a play by setting the clock to the base day plus the given days before recording. The
    /// clock stays there, so Open runs at the date of the last play kept.
    /// </summary>
    private void Keep(SongKey song, int days, params (int Hits, int Misses)[] measures)
    {
        _clock.Now = new DateTimeOffset(2025, 5, 1, 12, 0, 0, TimeSpan.Zero).AddDays(days);
        Assert.True(new ProgressStore(Path.Combine(_folder, ProgressStore.FileName), _clock).RecordPlay(TalliedPlay.Of(song, 100, null, static _ => 0, measures)));
    }

    private HeadlessHost Open()
    {
        Progress.Use(_folder, _clock);
        // The request is static, so one left over from another test would otherwise still be
        // waiting here.
        PracticeRequest.Pending = null;
        var host = new HeadlessHost(BuildList.All);
        host.Begin(BuildList.Progress);
        host.Step();
        return host;
    }

    [Fact]
    public void A_song_s_plays_show_as_a_chart_and_its_measures_as_a_strip_whose_click_asks_the_board_for_a_loop()
    {
        // Over both plays measure 2 has 3 hits in 8 and measure 3 has 5 in 8, while 1 and 4 are
        // never missed, so the weakest loop is 2–3.
        Keep(Ff7, 0, (4, 0), (1, 3), (2, 2), (4, 0));
        Keep(Ff7, 1, (4, 0), (2, 2), (3, 1), (4, 0));
        using var host = Open();
        var texts = host.Engine.VisibleTexts().ToList();
        Assert.Contains("FF7  ·  2 plays", texts);
        Assert.Contains("2025-05-01", texts);
        Assert.Contains("2025-05-02", texts);
        Assert.Contains("Loop the weakest measures: measures 2–3 ▶", texts);
        // Five grid lines, one line between the two plays, two points; four cells and the mark under the loop.
        Assert.Equal(8, GameObject.Find("Chart")!.GetComponent<Shapes>()!.Quads.Count);
        Assert.Equal(5, GameObject.Find("StripCells")!.GetComponent<Shapes>()!.Quads.Count);

        host.Engine.Input.ScriptedClicks.Add("Loop the weakest measures: measures 2–3 ▶");
        host.Step(2);
        Assert.Equal(1, LevelAbstract.lev);
        Assert.Equal(BuildList.Board, host.Engine.ActiveScene.BuildIndex);
        Assert.Contains("Progress: a loop of measures 2–3 at 60 % asked for FF7", _log.Lines);
        // The board took it as it started: its speed, and its loop, which here holds none of the song's notes.
        Assert.Null(PracticeRequest.Pending);
        Assert.Equal(60, PlaySpeed.Current.Percent);
        Assert.Contains("There are no notes to play in measures 2–3: the whole song plays.", _log.Lines);
        // A request is taken once, for its song only.
        PracticeRequest.Pending = new PracticeRequest(Ff7, new LoopRange(2, 3), 60);
        // The refused take has to leave the request in place, since the next line still expects
        // it.
        Assert.Null(PracticeRequest.Take(SongKey.Of("Other", "{}")));
        Assert.NotNull(PracticeRequest.Take(Ff7));
        Assert.Null(PracticeRequest.Pending);
    }

    [Fact]
    public void A_song_the_board_cannot_choose_now_keeps_the_loop_waiting_and_says_how_to_play_it()
    {
        var own = SongKey.Of("My \"own\" riff", "{\"mine\": true}");
        Keep(own, 0, (1, 3));
        // Recorded after the other song but dated a day before it; the page is expected to open on
        // the later-dated play, not on the last one written.
        Keep(Ff7, -1, (4, 0));
        using var host = Open();
        Assert.Contains("My \"own\" riff  ·  1 play", host.Engine.VisibleTexts());
        // One hit in four makes the song's single measure the weak one, and the caption uses the
        // singular.
        host.Engine.Input.ScriptedClicks.Add("Loop the weakest measures: measure 1 ▶");
        host.Step(2);
        Assert.Equal(BuildList.Progress, host.Engine.ActiveScene.BuildIndex);
        Assert.Equal(own, PracticeRequest.Pending!.Song);
        Assert.Contains("Open My \"own\" riff on the Songs page to practise it: the loop waits for it.", host.Engine.VisibleTexts());
        // The other song, never missed, asks for nothing.
        host.Engine.Input.ScriptedClicks.Add(ProgressScene.NextCaption);
        host.Step();
        Assert.Contains("FF7  ·  1 play", host.Engine.VisibleTexts());
        Assert.Contains(ProgressPage.NoLoopCaption, host.Engine.VisibleTexts());
    }

    [Fact]
    public void An_empty_history_and_a_damaged_one_say_so_on_the_page()
    {
        using (var host = Open())
            Assert.Contains(ProgressPage.NothingYet, host.Engine.VisibleTexts());
        File.WriteAllText(Path.Combine(_folder, ProgressStore.FileName), "not a database at all, but long enough to be read as one or not");
        using (var host = Open())
        {
            // Just the beginning and the end of the message are compared, leaving the text between
            // them open.
            Assert.Contains(host.Engine.VisibleTexts(), static t => t.StartsWith("The history file ", StringComparison.Ordinal) && t.EndsWith("; playing on without history", StringComparison.Ordinal));
            // A history that can't be read must not block the page: Back still leads to the Songs
            // scene.
            host.Engine.Input.ScriptedClicks.Add(ProgressScene.BackCaption);
            host.Step(2);
            Assert.Equal(BuildList.Songs, host.Engine.ActiveScene.BuildIndex);
        }
    }
}

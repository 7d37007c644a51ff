/*
 * Exercises the list of kept songs in the Songs scene, from files on disk to the score handed to
 * the board. A test first fills the songs folder, then calls Begin, which points the game's
 * library at that folder and opens the scene on a headless host. Clicks, keys and wheel turns are
 * then fed in frame by frame, with background reads settled before each frame. Results are read
 * from the list, the visible texts and the static fields that carry the chosen song to the board.
 */
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Fretline.Tests.Support;

namespace Fretline.Tests.Scenes;

/// <summary>The Songs scene over a songs folder: the kept songs listed under the built-in ones, scrolled and played.</summary>
public sealed class SongsSceneKeptTests : IDisposable
{
    private readonly SongsSceneRun _run = new("fretline-kept-");
    private readonly KeptSongs _kept;

    /// <summary>
    /// The songs folder lies inside the run's folder, so the run must exist first; field
    /// initialisers finish before this body.
    /// </summary>
    public SongsSceneKeptTests() => _kept = new KeptSongs(_run.Folder);

    public void Dispose() => _run.Dispose();

    private HeadlessHost Host => _run.Host;

    private IReadOnlyList<string> Texts => [.. Host.Engine.VisibleTexts()];

    /// <summary>
    /// Looked up on each use, because a scene change or a second Begin leaves an earlier list
    /// behind.
    /// </summary>
    private KeptSongsList List => GameObject.FindObjectOfType<KeptSongsList>()!;

    // Songs kept one minute apart, the first of the titles the oldest.
    private void Keep(params string[] titles) => _kept.Keep([.. titles.Select(static t => Song(t))]);

    /// <summary>
    /// Writes a two-track Guitar Pro file in memory, reads it back and converts the chosen track.
    /// Tests call it again with the same title and track to get the score or key they expect.
    /// </summary>
    private static ImportedSong Song(string title, int track = 0) =>
        SongImport.Convert(SongFile.Read(GuitarProBytes.Write(5, 120, title, [new GuitarProBytes.Track("Lead", GuitarProBytes.Standard, TabFixtures.LeadBars), new GuitarProBytes.Track("Rhythm", [64, 59, 55, 50, 45, 38], TabFixtures.RhythmBars)], "The Band")), track, title + ".gp5");

    /// <summary>
    /// The library and the score lookup must be in place before the scene opens, because its first
    /// frame runs inside Open. Without an argument the lookup is left as it was.
    /// </summary>
    private void Begin(Func<string, int?>? best = null)
    {
        _kept.Use();
        if (best != null)
            BestScores.Lookup = best;
        _run.Open();
    }

    /// <summary>
    /// Settling before each frame makes the result of a background read available to that frame, so
    /// frame counts do not depend on disk speed.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BackgroundReads.Settle(Host.Engine);
            Host.Step();
        }
    }

    private void Click(string caption)
    {
        Host.Engine.Input.ScriptedClicks.Add(caption);
        Step();
    }

    /// <summary>
    /// Each key gets a frame of its own, so the keys act in the order given.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.Engine.Input.KeysPressed.Add(key);
            Step();
        }
    }

    private void StepUntil(Func<bool> done) => KeptSongs.StepUntil(Host, done);

    private void StepUntilBoard() => KeptSongs.StepUntilBoard(Host);

    /// <summary>
    /// Takes one window of lines from the scroll position and drops titles that are not on the
    /// screen, so a line that is scrolled to but not drawn shows up as missing.
    /// </summary>
    private List<string> ShownTitles() => [.. List.Lines.Skip(List.List.TopIndex).Take(KeptSongsList.Rows).Select(static l => l.Cells[0]).Where(Texts.Contains)];

    [Fact]
    public void Kept_songs_are_listed_newest_first_under_the_built_in_songs_with_artist_tuning_length_and_best_score()
    {
        Keep("Oldest", "Middle", "Newest");
        var middle = Song("Middle").Key;
        Begin(key => key == middle ? 42 : null);

        Assert.Contains(SongsScene.PlayCaption, Texts);
        Assert.Contains(SongsScene.TrainingCaption, Texts);
        Assert.Contains("Your songs (3) · click one to play it", Texts);
        // The fifth cell is the best score; without one it is empty and the joined row ends in a
        // bar.
        Assert.Equal(
        [
            "Newest|The Band|Standard|0:04|",
            "Middle|The Band|Standard|0:04|best 42 %",
            "Oldest|The Band|Standard|0:04|",
        ], List.Lines.Select(static l => string.Join('|', l.Cells)));
        Assert.Equal(["Newest", "Middle", "Oldest"], ShownTitles());
    }

    [Fact]
    public void A_click_on_a_kept_song_plays_it_on_the_board_as_a_picked_file_and_marks_it_newest()
    {
        Keep("First", "Second");
        Begin();
        Click("First");
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Host.Engine.ActiveScene.BuildIndex);
        // 3 stands for a picked file here; the built-in song buttons set 1 and 2.
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(Song("First").ScoreText, CanvasSampleOpenFileTextMultiple.ClientJson);
        // The index is read again from disk. Playing stamps First with the library's clock, a day
        // after Start, which puts it ahead of Second, kept one minute after Start.
        Assert.Equal(["First", "Second"], SongLibrary.Load(_kept.Folder, static () => KeptSongs.Start).Newest().Select(static s => s.Title));
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_the_keys_and_Enter_plays_the_selected_song()
    {
        var titles = Enumerable.Range(1, 12).Select(static i => $"Song {i:00}").ToArray();
        Keep(titles);
        Begin();
        Assert.Equal(["Song 12", "Song 11", "Song 10", "Song 09", "Song 08"], ShownTitles());
        Host.Engine.Input.Wheel = -1;
        Step();
        Assert.Equal(["Song 09", "Song 08", "Song 07", "Song 06", "Song 05"], ShownTitles());
        Host.Engine.Input.Wheel = -5;
        Step();
        Assert.Equal(["Song 05", "Song 04", "Song 03", "Song 02", "Song 01"], ShownTitles());
        Press(Key.Home);
        Assert.Equal(0, List.List.SelectedIndex);
        Assert.Equal("Song 12", ShownTitles()[0]);
        Press(Key.PageDown, Key.Down);
        Assert.Equal(KeptSongsList.Rows + 1, List.List.SelectedIndex);
        Assert.Equal(["Song 10", "Song 09", "Song 08", "Song 07", "Song 06"], ShownTitles());
        Press(Key.End);
        Assert.Equal("Song 01", ShownTitles()[^1]);
        Press(Key.Up, Key.Enter);
        StepUntilBoard();
        Assert.Equal(Song("Song 02").ScoreText, CanvasSampleOpenFileTextMultiple.ClientJson);
    }

    [Fact]
    public void While_the_browser_is_open_the_list_takes_no_keys_wheel_or_clicks()
    {
        Keep(Enumerable.Range(1, 8).Select(static i => $"Song {i}").ToArray());
        Begin();
        Click(SongsScene.OpenCaption);
        Assert.Contains("Open File", Texts);
        Press(Key.Down, Key.Down);
        Host.Engine.Input.Wheel = -2;
        Step();
        // No selection and the top line unmoved; with eight songs there was room to scroll, so
        // unheeded input is the reason.
        Assert.Equal((-1, 0), (List.List.SelectedIndex, List.List.TopIndex));
        Click("Song 8");
        Assert.Equal(BuildList.Songs, Host.Engine.ActiveScene.BuildIndex);
        Click(FileBrowser.CancelCaption);
        // The same click that did nothing under the browser now plays the song.
        Click("Song 8");
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Host.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Two_tracks_of_one_song_and_a_title_that_reads_as_a_button_are_told_apart()
    {
        var now = KeptSongs.Start;
        // The clock reads the variable, so moving it on dates the next song later in this same
        // library.
        var library = SongLibrary.Load(_kept.Folder, () => now);
        library.Keep(Song("Band practice", 0));
        now = now.AddMinutes(1);
        library.Keep(Song("Band practice", 1));
        now = now.AddMinutes(1);
        library.Keep(Song(SongsScene.TrainingCaption));
        Begin();
        // Clicks go by caption, so a title that is repeated, or equals a button's, gets its track
        // name added; otherwise a click could not tell them apart.
        Assert.Equal(["Training (Lead)", "Band practice (Rhythm)", "Band practice (Lead)"], List.Lines.Select(static l => l.Cells[0]));
        Click("Band practice (Rhythm)");
        StepUntilBoard();
        Assert.Equal(Song("Band practice", 1).ScoreText, CanvasSampleOpenFileTextMultiple.ClientJson);
    }

    [Fact]
    public void Without_kept_songs_the_list_says_what_it_is_for_and_a_damaged_index_says_it_cannot_be_read()
    {
        Begin();
        Assert.Contains(KeptSongsList.EmptyHint, Texts);
        Assert.Contains(KeptSongsList.Heading, Texts);
        // Begin makes a new host and the run ends just the last one, so this one has to be ended
        // here.
        Host.Dispose();

        // No song was kept, so the folder may not exist yet for the index to be written into.
        Directory.CreateDirectory(_kept.Folder);
        File.WriteAllText(Path.Combine(_kept.Folder, SongLibrary.IndexName), "{ not json");
        Begin();
        Assert.Contains(Texts, static t => t.StartsWith("The list of kept songs cannot be read (it is not valid JSON at line 1", StringComparison.Ordinal));
        Assert.Contains(_run.Log.Lines, static l => l.StartsWith("Songs: the index ", StringComparison.Ordinal));
        Assert.Contains(SongsScene.PlayCaption, Texts);
    }

    [Fact]
    public void A_song_file_opened_in_the_scene_is_kept_and_listed_when_the_scene_is_next_shown()
    {
        File.WriteAllBytes(Path.Combine(_run.Folder, "band.gp5"), TabFixtures.Band());
        Begin();
        Click(SongsScene.OpenCaption);
        Click("band.gp5");
        Click(FileBrowser.OpenCaption);
        // The chooser appears once the file has been read in the background, and may not exist
        // before then.
        StepUntil(() => GameObject.FindObjectOfType<TrackChooser>()?.IsOpen == true);
        Click("Bass");
        StepUntilBoard();
        Host.Engine.Input.ScriptedClicks.Add("◀ Songs");
        Step(3);
        Assert.Equal(BuildList.Songs, Host.Engine.ActiveScene.BuildIndex);
        // One row, for the chosen track alone, with the bass strings spelled out as its tuning.
        Assert.Equal(["Band practice|The Practice Room|E A D G|0:04|"], List.Lines.Select(static l => string.Join('|', l.Cells)));
    }
}

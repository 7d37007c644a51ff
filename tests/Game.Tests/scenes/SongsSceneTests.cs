/*
 * Drives the Songs scene through its ways of starting a song: the built-in buttons, the file
 * browser and a file dropped on the window. The constructor puts a song file in the run's folder
 * and opens the scene, so each test begins after its first frame. Outcomes are read from the
 * active scene's build index and from the static level number and score text the board receives.
 */
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Files;
using Fretline.Tests.Support;

namespace Fretline.Tests.Scenes;

public sealed class SongsSceneTests : IDisposable
{
    /// <summary>
    /// The fixture is written with single quotes, which are turned into JSON's double quotes; the
    /// same text is saved to the file and later compared with what the board gets.
    /// </summary>
    private static readonly string Song = SongFixture.Linked.Replace('\'', '"');

    private readonly SongsSceneRun _run = new("fretline-songs-");

    public SongsSceneTests()
    {
        // Written before the scene opens, so the file is there whenever the browser lists the
        // folder.
        File.WriteAllText(Path.Combine(_run.Folder, "my song.json"), Song);
        _run.Open();
    }

    public void Dispose() => _run.Dispose();

    private int Scene => _run.Host.Engine.ActiveScene.BuildIndex;

    private void Click(string caption)
    {
        _run.Host.Engine.Input.ScriptedClicks.Add(caption);
        _run.Host.Step();
    }

    /// <summary>
    /// Gives up quietly after 600 frames, so callers assert the scene themselves afterwards.
    /// </summary>
    private void StepUntilBoard()
    {
        for (var i = 0; i < 600 && Scene != BuildList.Board; i++)
        {
            BackgroundReads.Settle(_run.Host.Engine);
            _run.Host.Step();
        }
    }

    [Fact]
    public void The_song_cards_name_the_songs_by_their_own_titles_as_the_board_does()
    {
        var texts = _run.Host.Engine.VisibleTexts().ToList();
        Assert.Contains("Rising Arpeggios", texts);
        Assert.Contains("Seven Nation Army", texts);
        // FF7 is the resource name of a built-in song, which must not show in place of its title.
        Assert.DoesNotContain("FF7", texts);
    }

    [Theory]
    [InlineData(SongsScene.PlayCaption, 1)]
    [InlineData(SongsScene.TrainingCaption, 2)]
    public void The_song_buttons_choose_their_song_and_load_the_board(string caption, short lev)
    {
        Click(caption);
        // A built-in song needs no waiting: the frame that takes the click already ends on the
        // board.
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(lev, LevelAbstract.lev);
    }

    [Fact]
    public void A_file_picked_in_the_browser_is_played_on_the_board()
    {
        Click(SongsScene.OpenCaption);
        Assert.Contains("Open File", _run.Host.Engine.VisibleTexts());
        Assert.Contains("my song.json", _run.Host.Engine.VisibleTexts());
        // The first click picks the file in the list and the second confirms it, each in its own
        // frame.
        Click("my song.json");
        Click(FileBrowser.OpenCaption);
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Contains("Scene loaded: Board (3)", _run.Log.Lines);
    }

    [Fact]
    public void Cancelling_the_browser_leaves_the_player_in_the_Songs_scene_with_the_hint()
    {
        Click(SongsScene.OpenCaption);
        Click(FileBrowser.CancelCaption);
        _run.Host.Step(5);
        Assert.Equal(BuildList.Songs, Scene);
        // Still the 0 set when the run began, so no song was chosen.
        Assert.Equal(0, LevelAbstract.lev);
        Assert.DoesNotContain("Open File", _run.Host.Engine.VisibleTexts());
        Assert.Contains(SongsScene.PreviewHint, _run.Host.Engine.VisibleTexts());
    }

    [Fact]
    public void A_file_dropped_on_the_Songs_window_is_played_on_the_board()
    {
        // The full path goes straight to the scene, without the browser being opened.
        _run.Host.Engine.Input.DroppedFiles.Add(Path.Combine(_run.Folder, "my song.json"));
        _run.Host.Step();
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
    }
}

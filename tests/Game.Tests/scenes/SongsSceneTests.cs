using Fretline.Game;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;

namespace Fretline.Tests.Scenes;

public sealed class SongsSceneTests : IDisposable
{
    private static readonly string Song = SongFixture.Linked.Replace('\'', '"');

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-songs-").FullName;
    private readonly LogCapture _log;
    private readonly HeadlessHost _host;

    public SongsSceneTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        TextResources.Register(typeof(GameInfo).Assembly);
        LevelAbstract.lev = 0;
        FileBrowser.LastDirectory = _folder;
        File.WriteAllText(Path.Combine(_folder, "my song.json"), Song);
        _host = new HeadlessHost(BuildList.All);
        _host.Begin(BuildList.Songs);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        FileBrowser.LastDirectory = null;
        Directory.Delete(_folder, recursive: true);
    }

    private int Scene => _host.Engine.ActiveScene.BuildIndex;

    private void Click(string caption)
    {
        _host.Engine.Input.ScriptedClicks.Add(caption);
        _host.Step();
    }

    private void StepUntilBoard()
    {
        for (var i = 0; i < 600 && Scene != BuildList.Board; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_song_cards_name_the_songs_by_their_own_titles_as_the_board_does()
    {
        var texts = _host.Engine.VisibleTexts().ToList();
        Assert.Contains("Rising Arpeggios", texts);
        Assert.Contains("Seven Nation Army", texts);
        Assert.DoesNotContain("FF7", texts);
    }

    [Theory]
    [InlineData(SongsScene.PlayCaption, 1)]
    [InlineData(SongsScene.TrainingCaption, 2)]
    public void The_song_buttons_choose_their_song_and_load_the_board(string caption, short lev)
    {
        Click(caption);
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(lev, LevelAbstract.lev);
    }

    [Fact]
    public void A_file_picked_in_the_browser_is_played_on_the_board()
    {
        Click(SongsScene.OpenCaption);
        Assert.Contains("Open File", _host.Engine.VisibleTexts());
        Assert.Contains("my song.json", _host.Engine.VisibleTexts());
        Click("my song.json");
        Click(FileBrowser.OpenCaption);
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Contains("Scene loaded: Board (3)", _log.Lines);
    }

    [Fact]
    public void Cancelling_the_browser_leaves_the_player_in_the_Songs_scene_with_the_hint()
    {
        Click(SongsScene.OpenCaption);
        Click(FileBrowser.CancelCaption);
        _host.Step(5);
        Assert.Equal(BuildList.Songs, Scene);
        Assert.Equal(0, LevelAbstract.lev);
        Assert.DoesNotContain("Open File", _host.Engine.VisibleTexts());
        Assert.Contains(SongsScene.PreviewHint, _host.Engine.VisibleTexts());
    }

    [Fact]
    public void A_file_dropped_on_the_Songs_window_is_played_on_the_board()
    {
        _host.Engine.Input.DroppedFiles.Add(Path.Combine(_folder, "my song.json"));
        _host.Step();
        StepUntilBoard();
        Assert.Equal(BuildList.Board, Scene);
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
    }
}

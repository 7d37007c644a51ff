namespace Fretline.Game.SceneFlow;

/// <summary>The song file the command line asked a game to open when its picker first starts.</summary>
internal sealed class StartSong
{
    public SongRequest? Request;
}

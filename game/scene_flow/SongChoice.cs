namespace Fretline.Game.SceneFlow;

/// <summary>The song a game has chosen for the board: the song selector and the text of the file the player picked.</summary>
internal sealed class SongChoice
{
    public short Level;
    public string? ClientJson;
}

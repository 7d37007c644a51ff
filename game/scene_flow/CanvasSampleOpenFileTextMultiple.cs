using Fretline.Platform.Scenes;

namespace Fretline.Game.SceneFlow;

/// <summary>The song file picker: the text of the file the player chose, left for the board.</summary>
public sealed class CanvasSampleOpenFileTextMultiple : Behaviour
{
    /// <summary>The text of the song file chosen last; the board reads it when <see cref="LevelAbstract.lev"/> is 3.</summary>
    public static string? ClientJson;
}

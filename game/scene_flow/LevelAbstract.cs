using Fretline.Platform.Scenes;
using Fretline.Platform.Engine;

namespace Fretline.Game.SceneFlow;

/// <summary>The base of the song buttons, and the song selector the board reads when it starts.</summary>
public abstract class LevelAbstract : Behaviour
{
    /// <summary>Which song the board plays: 2 the training song, 3 the player's own file, anything else the built-in song.</summary>
    public static short lev
    {
        get => EngineState.Of<SongChoice>().Level;
        set => EngineState.Of<SongChoice>().Level = value;
    }

    /// <summary>Chooses the built-in song.</summary>
    public virtual void JsonLoad() => lev = 1;
}

using Fretline.Platform.Log;

namespace Fretline.Game.SceneFlow;

/// <summary>The play button: loads the next scene, the board, with the built-in song.</summary>
public class PlayTheGameButton : LevelAbstract
{
    protected override void Awake() => ButtonWiring.Wire(this, LoadTheGame);

    /// <summary>Loads the scene after this one and chooses the built-in song.</summary>
    public virtual void LoadTheGame()
    {
        SceneLoad.Relative(+1);
        EngineLog.Write("Load");
        lev = 1;
    }
}

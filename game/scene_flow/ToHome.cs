using Fretline.Platform.Log;

namespace Fretline.Game.SceneFlow;

/// <summary>The way back: loads the scene before this one.</summary>
public class ToHome : PlayTheGameButton
{
    /// <summary>Loads the scene before this one and chooses the built-in song.</summary>
    public override void LoadTheGame()
    {
        SceneLoad.Relative(-1);
        EngineLog.Write("Load");
        lev = 1;
    }
}

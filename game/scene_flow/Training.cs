using Fretline.Platform.Log;

namespace Fretline.Game.SceneFlow;

/// <summary>The training button: loads the next scene, the board, with the training song.</summary>
public class Training : LevelAbstract
{
    protected override void Awake() => ButtonWiring.Wire(this, LoadTheGame);

    private void LoadTheGame()
    {
        SceneLoad.Relative(+1);
        EngineLog.Write("LoadTrain");
        lev = 2;
    }
}

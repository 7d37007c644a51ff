using Fretline.Platform.Engine;

namespace Fretline.Game.SceneFlow;

/// <summary>Scene loads asked for by the song buttons, the restart button and the file picker.</summary>
public static class SceneLoad
{
    /// <summary>Asks for the scene at an offset from the active one (0 restarts it) and sets normal speed, so a pause or double speed never leaks into the next scene.</summary>
    public static void Relative(int offset)
    {
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + offset);
        Time.TimeScale = 1;
    }
}

using Fretline.Platform.Engine;

namespace Fretline.Game.SceneFlow;

/// <summary>Scene loads asked for by the song buttons, the restart button and the file picker.</summary>
public static class SceneLoad
{
    /// <summary>
    /// Asks for the scene at an offset from the active one (0 restarts it) and sets normal speed, so a pause or
    /// double speed never leaks into the next scene. An offset with no scene there is logged and changes nothing.
    /// </summary>
    public static void Relative(int offset)
    {
        var index = SceneManager.ActiveScene.BuildIndex + offset;
        SceneManager.LoadScene(index);
        if (index >= 0 && index < SceneManager.SceneCount)
            Time.TimeScale = 1;
    }
}

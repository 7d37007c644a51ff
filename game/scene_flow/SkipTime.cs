using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Game.SceneFlow;

/// <summary>The speed buttons of the board: double speed, normal speed and pause.</summary>
public class SkipTime : Behaviour
{
    /// <summary>Runs the game at double speed.</summary>
    public void StartSkiptime() => Time.TimeScale = 2;

    /// <summary>Runs the game at normal speed.</summary>
    public void StopSkiptime() => Time.TimeScale = 1;

    /// <summary>Stops the game's motion; the buttons keep working.</summary>
    public void PauseBtn() => Time.TimeScale = 0;
}

using Fretline.Game.Board;
using Fretline.Platform.Scenes;

namespace Fretline.Game.SceneFlow;

/// <summary>The time buttons of the board: double speed, the chosen speed and pause.</summary>
public class SkipTime : Behaviour
{
    /// <summary>Runs the game at double speed.</summary>
    public void StartSkiptime() => PlaySpeed.Current.Set(SpeedMode.Double);

    /// <summary>Runs the game at the speed the player chose (the song's own tempo unless another was chosen).</summary>
    public void StopSkiptime() => PlaySpeed.Current.Set(SpeedMode.Playing);

    /// <summary>Stops the game's motion; the buttons keep working.</summary>
    public void PauseBtn() => PlaySpeed.Current.Set(SpeedMode.Paused);
}

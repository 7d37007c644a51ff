using Fretline.Platform.Scenes;

namespace Fretline.Game.SceneFlow;

/// <summary>The restart button: the scene starts over with the same song.</summary>
public class TrackStart : Behaviour
{
    /// <summary>Loads the active scene again.</summary>
    public void TrackStartBtn() => SceneLoad.Relative(0);
}

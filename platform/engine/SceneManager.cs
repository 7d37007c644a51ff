using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>The build list of the current engine: the active scene and loads by build index.</summary>
public static class SceneManager
{
    /// <summary>The active scene.</summary>
    public static Scene ActiveScene => GameEngine.Require().ActiveScene;

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCount => GameEngine.Require().BuildList.Count;

    /// <summary>Asks for the scene at the build index to replace the active one at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => GameEngine.Require().LoadScene(buildIndex);
}

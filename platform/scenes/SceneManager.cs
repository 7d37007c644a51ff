namespace Fretline.Platform.Scenes;

/// <summary>The build list of the current engine: the active scene and loads by build index.</summary>
public static class SceneManager
{
    /// <summary>The active scene.</summary>
    public static Scene ActiveScene => Engine.Require().ActiveScene;

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCount => Engine.Require().BuildList.Count;

    /// <summary>Asks for the scene at the build index to replace the active one at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => Engine.Require().LoadScene(buildIndex);
}

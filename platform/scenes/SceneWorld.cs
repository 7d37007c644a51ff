namespace Fretline.Platform.Scenes;

/// <summary>The world that new scene objects join and that static lookups search: the engine running now.</summary>
internal static class SceneWorld
{
    public static ISceneWorld? Current { get; set; }

    public static ISceneWorld Require() => Current ?? throw new InvalidOperationException("no engine is running");
}

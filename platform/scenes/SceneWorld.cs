namespace Fretline.Platform.Scenes;

/// <summary>
/// The world that new scene objects join and that static lookups search: the engine made or run last on this
/// thread. Each thread has its own, so games on different threads (tests run side by side) never meet.
/// </summary>
internal static class SceneWorld
{
    [ThreadStatic]
    private static ISceneWorld? _current;

    public static ISceneWorld? Current
    {
        get => _current;
        set => _current = value;
    }

    public static ISceneWorld Require() => Current ?? throw new InvalidOperationException("no engine is running");
}

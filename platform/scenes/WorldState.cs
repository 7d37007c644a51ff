namespace Fretline.Platform.Scenes;

/// <summary>
/// State that lives as long as a world: one object of each kind, made when first asked for. Before a world exists
/// on a thread its state is gathered there, and the world made next on that thread takes it, so what is set up
/// before the first scene is what the game starts with.
/// </summary>
internal static class WorldState
{
    [ThreadStatic]
    private static Dictionary<Type, object>? _waiting;

    /// <summary>The object of a kind: the current world's on this thread, else the one waiting for the next world.</summary>
    public static T Of<T>()
        where T : class, new()
    {
        var bag = SceneWorld.Current?.State ?? (_waiting ??= []);
        if (bag.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = new T();
        bag.Add(typeof(T), made);
        return made;
    }

    /// <summary>The state set up on this thread before a world existed, for the world made now.</summary>
    public static Dictionary<Type, object> TakeWaiting()
    {
        var bag = _waiting ?? [];
        _waiting = null;
        return bag;
    }
}

using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>
/// State that lives as long as a game: one object of each kind per engine, made when first asked for. What is set
/// up on a thread before its engine is made is what that engine starts with.
/// </summary>
public static class EngineState
{
    /// <summary>The game's object of a kind: the engine's on this thread, else the one waiting for the next engine.</summary>
    public static T Of<T>()
        where T : class, new() => WorldState.Of<T>();
}

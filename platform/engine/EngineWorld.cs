/*
 * Passes calls from scene objects on to the registry, which answers lookups, the lifecycle, which
 * handles joining, activation and destruction, and the physics world, which is told of moves.
 * GameEngine makes one and sets it as SceneWorld.Current before building scenes or running a
 * frame, so the static facades reach that engine through it. Only cloning and component
 * registration take more than one step, and both register before the lifecycle is told.
 */
using System.Numerics;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Platform.Engine;

/// <summary>The face the engine shows to scene objects: they join, change, clone, leave and look each other up through it.</summary>
internal sealed class EngineWorld(GameEngine engine, ObjectRegistry registry, Lifecycle lifecycle, Physics2DWorld physics) : ISceneWorld
{
    /// <summary>
    /// GameEngine.Current casts SceneWorld.Current to this type and reads this property to find the
    /// running engine.
    /// </summary>
    public GameEngine Engine => engine;

    public RoutineRunner Routines => engine.Routines;

    public Dictionary<Type, object> State => engine.State;

    public void Register(GameObject obj) => registry.Add(obj);

    public void RegisterComponent(Behaviour component)
    {
        registry.Add(component);
        lifecycle.Joined(component);
    }

    public GameObject Clone(GameObject original, Vector3 position, Quaternion rotation)
    {
        // Throws if the original is destroyed, before any component is registered; on return,
        // references within the tree already point to the copies.
        var (root, components) = Cloner.Copy(this, original, position, rotation);
        // Two passes, so that every copied component can be looked up before the lifecycle handles
        // the first.
        foreach (var c in components)
            registry.Add(c);
        foreach (var c in components)
            lifecycle.Joined(c);
        return root;
    }

    public void OnActiveChanged(GameObject root, bool active) => lifecycle.ActiveChanged(root, active);

    public void OnEnabledChanged(Behaviour component, bool enabled) => lifecycle.EnabledChanged(component, enabled);

    public void OnMoved(GameObject obj) => physics.Moved(obj);

    public void QueueDestroy(GameObject obj) => lifecycle.QueueDestroy(obj);

    public void QueueDestroy(Behaviour component) => lifecycle.QueueDestroy(component);

    public GameObject? FindObject(string? name, string? tag) => registry.FindObject(name, tag);

    public GameObject[] FindObjectsWithTag(string tag) => registry.FindObjectsWithTag(tag);

    public T? FindComponent<T>()
        where T : Behaviour => registry.FindComponent<T>();

    public T[] FindComponents<T>()
        where T : Behaviour => registry.FindComponents<T>();

    public void FindComponents<T>(List<T> results)
        where T : Behaviour => registry.FindComponents(results);
}

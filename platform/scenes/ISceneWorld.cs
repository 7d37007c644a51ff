using System.Numerics;
using Fretline.Platform.Time;

namespace Fretline.Platform.Scenes;

/// <summary>
/// The running world that scene objects belong to: it registers objects and components, runs their
/// routines, queues their structural changes and answers lookups. The object model talks only to this.
/// </summary>
internal interface ISceneWorld
{
    RoutineRunner Routines { get; }

    // The world's own state, one object of each kind (see WorldState).
    Dictionary<Type, object> State { get; }

    void Register(GameObject obj);

    void RegisterComponent(Behaviour component);

    void OnActiveChanged(GameObject root, bool active);

    void OnEnabledChanged(Behaviour component, bool enabled);

    void OnMoved(GameObject obj);

    GameObject Clone(GameObject original, Vector3 position, Quaternion rotation);

    void QueueDestroy(GameObject obj);

    void QueueDestroy(Behaviour component);

    GameObject? FindObject(string? name, string? tag);

    GameObject[] FindObjectsWithTag(string tag);

    T? FindComponent<T>()
        where T : Behaviour;

    T[] FindComponents<T>()
        where T : Behaviour;

    void FindComponents<T>(List<T> results)
        where T : Behaviour;
}

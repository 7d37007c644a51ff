using System.Numerics;

namespace Fretline.Platform.Scenes;

/// <summary>A scene object: a name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Behaviour> ComponentList = [];
    private bool _activeSelf = true;

    /// <summary>Makes a scene object in the active scene of the current engine.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneWorld.Require(), isTemplate: false)
    {
    }

    internal GameObject(string name, ISceneWorld world, bool isTemplate)
    {
        Name = name;
        World = world;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate)
            world.Register(this);
    }

    /// <summary>Makes a template: an object outside the scene that is only ever cloned.</summary>
    public static GameObject CreateTemplate(string name) => new(name, SceneWorld.Require(), isTemplate: true);

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>True for templates, which are outside the scene.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once a destroy has been asked for (it takes effect at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the end of the frame has removed the object.</summary>
    public bool IsGone { get; internal set; }

    internal ISceneWorld World { get; }

    // Colliders registered in the scene, so moves reach the physics world only from objects that have one.
    internal int ColliderCount { get; set; }
    internal int CreationIndex { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Behaviour> Components => ComponentList;

    /// <summary>Makes a child object under this one (a template's child is a template too).</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, World, IsTemplate);
        child.Transform.SetParent(Transform, keepWorldPosition: false);
        return child;
    }

    /// <summary>Shows or hides the object and its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (IsTemplate || wasActive == now)
            return;
        World.OnActiveChanged(this, now);
    }

    /// <summary>Adds a component of the type and returns it.</summary>
    public T AddComponent<T>()
        where T : Behaviour, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Behaviour component)
    {
        component.GameObject = this;
        ComponentList.Add(component);
        if (!IsTemplate)
            World.RegisterComponent(component);
    }

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsRemoved)
                return match;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, or null.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first active scene object with the name, or null.</summary>
    public static GameObject? Find(string name) => SceneWorld.Require().FindObject(name, tag: null);

    /// <summary>The first active scene object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => SceneWorld.Require().FindObject(name: null, tag);

    /// <summary>All active scene objects with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneWorld.Require().FindObjectsWithTag(tag);

    /// <summary>The first component of the type on an active scene object, or null.</summary>
    public static T? FindObjectOfType<T>()
        where T : Behaviour => SceneWorld.Require().FindComponent<T>();

    /// <summary>All components of the type on active scene objects, in creation order.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : Behaviour => SceneWorld.Require().FindComponents<T>();

    /// <summary>Fills the list (cleared first) with the components of the type on active scene objects, in creation order, allocating nothing once the list has room.</summary>
    public static void FindObjectsOfType<T>(List<T> results)
        where T : Behaviour => SceneWorld.Require().FindComponents(results);

    /// <summary>Clones an object and its children into the scene at a world position, with no rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position) =>
        Instantiate(original, position, Quaternion.Identity);

    /// <summary>Clones an object and its children into the scene at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        original.World.Clone(original, position, rotation);

    /// <summary>Asks for the object (and its children) to be destroyed at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target == null || target.IsTemplate || target.IsDestroyed)
            return;
        target.World.QueueDestroy(target);
    }

    /// <summary>Asks for one component to be removed at the end of the frame.</summary>
    public static void Destroy(Behaviour? component)
    {
        if (component == null || component.GameObject.IsTemplate || component.IsRemoved)
            return;
        component.GameObject.World.QueueDestroy(component);
    }

    public override string ToString() => Name;
}

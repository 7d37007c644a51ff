using System.Collections;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Time;

namespace Fretline.Platform.Scenes;

/// <summary>A component of a scene object, called by the engine at fixed moments of its life and of each frame.</summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component belongs to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Whether the engine calls this component; switching it calls the enable and disable hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!GameObject.IsTemplate && Awoken && GameObject.ActiveInHierarchy && !IsRemoved)
                GameObject.World.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Whether the component is enabled on an active object that is not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool IsRemoved { get; set; }
    internal int CreationIndex { get; set; }
    internal BehaviourHooks Hooks { get; set; }

    /// <summary>The first component of the type on the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Called once, when the object is first active in the scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once before the component's first frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every fixed step of 0.02 s of game time while active and enabled.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when another collider enters a trigger collider of this object, or this object's collider enters a trigger.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Called in the immediate-mode interface pass of every frame.</summary>
    protected internal virtual void OnGUI()
    {
    }

    /// <summary>Called on the active scene's components when a file is dropped on the window.</summary>
    protected internal virtual void OnFileDropped(string path)
    {
    }

    /// <summary>Called on the active scene's components for every key pressed, or repeated while held, this frame.</summary>
    protected internal virtual void OnKeyPressed(Ui.Key key)
    {
    }

    /// <summary>Called on the active scene's components when the mouse wheel turns, by notches (positive away from the player).</summary>
    protected internal virtual void OnWheel(float notches)
    {
    }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopCoroutine(RoutineHandle handle) => GameObject.World.Routines.Stop(handle);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    /// <summary>Calls the operation of this component with the name (private ones too) after a delay in seconds of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        GameObject.World.Routines.Invoke(this, methodName, delaySeconds);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.World.Routines.CancelInvokes(this);

    internal Behaviour CloneRaw() => (Behaviour)MemberwiseClone();

    /// <summary>Copies per-instance containers after the engine cloned the component field by field.</summary>
    internal virtual void OnClonedFrom(Behaviour source)
    {
    }
}

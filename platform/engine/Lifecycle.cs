using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Tween;

namespace Fretline.Platform.Engine;

/// <summary>
/// The life of components and objects: waking and starting them, switching them on and off, and
/// removing destroyed ones at the end of the frame; also building and tearing down whole scenes.
/// </summary>
internal sealed class Lifecycle(ObjectRegistry registry, RoutineRunner routines, TweenRunner tweens, Physics2DWorld physics)
{
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _awakeQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Behaviour> _componentDestroyQueue = [];
    private readonly List<GameObject> _subtree = [];
    private bool _building;

    /// <summary>A new component wakes at once on an active object, or after the whole scene while one is being built.</summary>
    public void Joined(Behaviour c)
    {
        if (_building)
            _awakeQueue.Add(c);
        else if (c.GameObject.ActiveInHierarchy)
            Activate(c);
    }

    public void EnabledChanged(Behaviour c, bool enabled)
    {
        if (_building)
            return;
        if (enabled)
        {
            ComponentCalls.Safely(c, static b => b.OnEnable(), "OnEnable");
            QueueStart(c);
        }
        else
        {
            ComponentCalls.Safely(c, static b => b.OnDisable(), "OnDisable");
        }
    }

    public void ActiveChanged(GameObject root, bool active)
    {
        if (_building || root.IsGone)
            return;
        _subtree.Clear();
        CollectActiveChange(root, active);
        var objects = _subtree.ToArray();
        foreach (var obj in objects)
        {
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (active)
                    Activate(c);
                else if (c.Awoken && c.Enabled && !c.IsRemoved)
                    ComponentCalls.Safely(c, static b => b.OnDisable(), "OnDisable");
            }
        }
        if (!active)
            routines.StopAllOf(root);
    }

    /// <summary>Step 5 of the frame: the first call of every component that has not started.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
                continue;
            b.Started = true;
            ComponentCalls.Safely(b, static c => c.Start(), "Start");
        }
        _startQueue.Clear();
    }

    /// <summary>Tells the components of an object that a collider touched one of its triggers, or its collider entered one.</summary>
    public static void NotifyTrigger(GameObject target, Collider2D other)
    {
        foreach (var c in target.ComponentList)
        {
            if ((c.Hooks & BehaviourHooks.Trigger) == 0 || c.IsRemoved || !c.Awoken)
                continue;
            try
            {
                c.OnTriggerEnter2D(other);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{c.GetType().Name}.OnTriggerEnter2D on {target.Name}");
            }
        }
    }

    public void QueueDestroy(GameObject obj)
    {
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public void QueueDestroy(Behaviour c) => _componentDestroyQueue.Add(c);

    /// <summary>Step 10 of the frame: destroyed objects and components go, with their disable and destroy calls; true when any went.</summary>
    public bool FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
                Remove(c, wasActive: c.GameObject.ActiveInHierarchy);
            var roots = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var root in roots)
                RemoveTree(root);
        }
        return registry.Compact();
    }

    /// <summary>Every scene object goes, with its disable and destroy calls, and nothing of it stays queued.</summary>
    public void TearDown()
    {
        foreach (var obj in registry.Objects.ToArray())
        {
            if (obj.Transform.Parent == null && !obj.IsGone)
                QueueDestroy(obj);
        }
        FlushDestroys();
        tweens.Clear();
        physics.Clear();
        _startQueue.Clear();
    }

    /// <summary>Builds a scene; its components wake after the whole scene is built, in creation order.</summary>
    public void Build(SceneDefinition definition)
    {
        _building = true;
        try
        {
            definition.Build();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"building scene {definition.Name}");
        }
        finally
        {
            _building = false;
        }
        var queued = _awakeQueue.ToArray();
        _awakeQueue.Clear();
        foreach (var c in queued)
        {
            if (c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed)
                Activate(c);
        }
    }

    private void Activate(Behaviour c)
    {
        if (c.IsRemoved)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            ComponentCalls.Safely(c, static b => b.Awake(), "Awake");
        }
        if (c.Enabled && !c.IsRemoved && c.GameObject.ActiveInHierarchy)
        {
            ComponentCalls.Safely(c, static b => b.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void QueueStart(Behaviour c)
    {
        if (c.Started || c.StartQueued)
            return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    // Objects whose active-in-hierarchy state follows the root's change (children hidden on their own stay as they are).
    private void CollectActiveChange(GameObject obj, bool active)
    {
        if (obj.ActiveInHierarchy != active)
            return;
        _subtree.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            if (child.GameObject.ActiveSelf)
                CollectActiveChange(child.GameObject, active);
        }
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children)
            MarkDestroyed(child.GameObject);
    }

    private void RemoveTree(GameObject root)
    {
        if (root.IsGone)
            return;
        var active = root.ActiveInHierarchy;
        routines.StopAllOf(root);
        routines.CancelInvokesOf(root);
        RemoveObject(root, active);
        root.Transform.SetParentDetached();
    }

    private void RemoveObject(GameObject obj, bool parentActive)
    {
        var active = parentActive && obj.ActiveSelf;
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList.ToArray())
            Remove(c, active);
        foreach (var child in obj.Transform.Children.ToArray())
            RemoveObject(child.GameObject, active);
        obj.IsGone = true;
        registry.MarkRemoved();
    }

    private void Remove(Behaviour c, bool wasActive)
    {
        if (c.IsRemoved)
            return;
        if (c.Awoken && c.Enabled && wasActive)
            ComponentCalls.Safely(c, static b => b.OnDisable(), "OnDisable");
        c.IsRemoved = true;
        routines.StopAll(c);
        routines.CancelInvokes(c);
        if (c.Awoken)
            ComponentCalls.Safely(c, static b => b.OnDestroy(), "OnDestroy");
        registry.MarkRemoved();
    }
}

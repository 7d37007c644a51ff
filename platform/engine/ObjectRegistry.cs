/*
 * Holds the scene's objects and components in flat lists that grow at the end, so a scan meets the
 * earliest created first. Adding a component files it by its hook flags and again by its concrete
 * kind, which also ties colliders to physics and audio sources to the audio system. Removal takes
 * two phases: Lifecycle sets IsGone or IsRemoved and calls MarkRemoved, and the entries stay
 * listed until FlushDestroys calls Compact. Lookups are linear scans that must therefore skip dead
 * entries themselves.
 */
using Fretline.Platform.Audio;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>The scene's objects and components in creation order, the lists of components each hook calls, and the lookups by name, tag and type.</summary>
internal sealed class ObjectRegistry(Physics2DWorld physics, AudioSystem? audio)
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Behaviour> _components = [];
    /// <summary>
    /// One sequence numbers objects and components together: an object added first gets 0, a
    /// component added next gets 1, and a second object gets 2.
    /// </summary>
    private int _creationCounter;
    private bool _anyRemoved;

    public IReadOnlyList<GameObject> Objects => _objects;

    public List<Behaviour> Updaters { get; } = [];

    public List<Behaviour> FixedUpdaters { get; } = [];

    public List<Behaviour> GuiUsers { get; } = [];

    public List<Behaviour> DropUsers { get; } = [];

    public List<Behaviour> KeyUsers { get; } = [];

    public List<SpriteRenderer> Sprites { get; } = [];

    public List<UiElement> Ui { get; } = [];

    public void Add(GameObject obj)
    {
        obj.CreationIndex = _creationCounter++;
        _objects.Add(obj);
    }

    /// <summary>Files a component under the hooks it overrides and hands it the scene services it uses.</summary>
    public void Add(Behaviour c)
    {
        c.CreationIndex = _creationCounter++;
        // Set before the tests below, which read it; Lifecycle.NotifyTrigger also relies on it to
        // skip components without a trigger hook.
        c.Hooks = BehaviourHookCache.For(c.GetType());
        _components.Add(c);
        if ((c.Hooks & BehaviourHooks.Update) != 0)
            Updaters.Add(c);
        if ((c.Hooks & BehaviourHooks.FixedUpdate) != 0)
            FixedUpdaters.Add(c);
        if ((c.Hooks & BehaviourHooks.Gui) != 0)
            GuiUsers.Add(c);
        if ((c.Hooks & BehaviourHooks.FileDrop) != 0)
            DropUsers.Add(c);
        if ((c.Hooks & BehaviourHooks.Keys) != 0)
            KeyUsers.Add(c);
        // Sorting by kind is independent of the hooks, so a sprite that overrides Update lands in
        // both Sprites and Updaters.
        switch (c)
        {
            case Collider2D collider:
                c.GameObject.ColliderCount++;
                physics.Add(collider);
                break;
            case SpriteRenderer sprite:
                Sprites.Add(sprite);
                break;
            case UiElement ui:
                Ui.Add(ui);
                break;
            case AudioSource source:
                // May be null when the engine has no audio system.
                source.Audio = audio;
                break;
        }
    }

    /// <summary>Notes that something was removed, so the next <see cref="Compact"/> has work.</summary>
    public void MarkRemoved() => _anyRemoved = true;

    /// <summary>Drops removed objects and components from every list; false when nothing was removed.</summary>
    public bool Compact()
    {
        // Skips scanning every list on a frame that removed nothing.
        if (!_anyRemoved)
            return false;
        _anyRemoved = false;
        // RemoveAll keeps the survivors in order, which the first-match lookups depend on. A new
        // per-hook or per-kind list needs its own sweep here, or it would hold removed components.
        _objects.RemoveAll(static o => o.IsGone);
        _components.RemoveAll(static c => c.IsRemoved);
        Updaters.RemoveAll(static c => c.IsRemoved);
        FixedUpdaters.RemoveAll(static c => c.IsRemoved);
        GuiUsers.RemoveAll(static c => c.IsRemoved);
        DropUsers.RemoveAll(static c => c.IsRemoved);
        KeyUsers.RemoveAll(static c => c.IsRemoved);
        Sprites.RemoveAll(static c => c.IsRemoved);
        Ui.RemoveAll(static c => c.IsRemoved);
        physics.RemoveGone();
        return true;
    }

    /// <summary>
    /// A null name or tag matches anything, so with both null the first active object is returned.
    /// </summary>
    public GameObject? FindObject(string? name, string? tag)
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (name != null && o.Name != name) || (tag != null && o.Tag != tag))
                continue;
            if (o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    public GameObject[] FindObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy)
                found.Add(o);
        }
        return [.. found];
    }

    public T? FindComponent<T>()
        where T : Behaviour
    {
        foreach (var c in _components)
        {
            if (c is T match && IsFindable(c))
                return match;
        }
        return null;
    }

    public T[] FindComponents<T>()
        where T : Behaviour
    {
        var found = new List<T>();
        FindComponents(found);
        return [.. found];
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused between calls.
    /// </summary>
    public void FindComponents<T>(List<T> results)
        where T : Behaviour
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && IsFindable(c))
                results.Add(match);
        }
    }

    /// <summary>The first visible, interactable button whose caption (markup removed) is the text.</summary>
    public Button? FindButton(string caption)
    {
        foreach (var e in Ui)
        {
            if (e is Button b && b.Visible && b.Interactable && b.Caption == caption)
                return b;
        }
        return null;
    }

    /// <summary>The texts of the visible labels (markup removed), in creation order.</summary>
    public IEnumerable<string> VisibleLabelTexts()
    {
        // Runs lazily over the live list: adding a UI element, or compacting one away, between two
        // steps of the enumeration makes the next step throw.
        foreach (var e in Ui)
        {
            if (e is Label label && label.Visible)
                yield return label.PlainText;
        }
    }

    /// <summary>
    /// IsDestroyed is set on a whole subtree as soon as its destruction is queued, so those
    /// components vanish from lookups before the flush marks them removed. Enabled is not tested,
    /// so a disabled component on an active object is still found.
    /// </summary>
    private static bool IsFindable(Behaviour c) => !c.IsRemoved && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;
}

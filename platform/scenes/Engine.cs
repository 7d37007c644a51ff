/*
 * Runs a game frame by frame and owns the registered objects and components of the active scene.
 * RunFrame sets the order: input, fixed steps, first starts, updates, routines, tweens, drawing,
 * then queued destruction and a pending scene load. Registration sorts components into call lists
 * by the hooks they override, and destruction is queued so those lists keep their positions while
 * hooks run. Hook calls are caught and logged one at a time, so a failing component does not stop
 * the frame. Begin builds the first scene before any frame runs.
 */
using System.Numerics;
using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Time;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Scenes;

/// <summary>
/// One running game: the build list, the active scene's objects and the frame loop.
/// The static facades (<see cref="SceneManager"/>, <see cref="Time.Time"/>, <see cref="Physics2D.Physics2D"/>)
/// reach the engine made last.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Behaviour> _components = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _guiUsers = [];
    private readonly List<Behaviour> _dropUsers = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<UiElement> _ui = [];
    private readonly List<Behaviour> _startQueue = [];
    /// <summary>
    /// Components made while a scene is being built wait here, so that their Awake runs when the
    /// whole scene exists.
    /// </summary>
    private readonly List<Behaviour> _awakeQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Behaviour> _componentDestroyQueue = [];
    /// <summary>
    /// Scratch list for OnActiveChanged, kept between calls to save allocations.
    /// </summary>
    private readonly List<GameObject> _subtree = [];
    /// <summary>
    /// Scripted clicks that matched no button wait here for an immediate-mode control with the same
    /// caption.
    /// </summary>
    private readonly List<string> _pendingImmediateClicks = [];
    private readonly List<string> _immediateTexts = [];
    /// <summary>
    /// Objects and components draw from the same counter, so their creation indices form one common
    /// order.
    /// </summary>
    private int _creationCounter;
    /// <summary>
    /// Build index of the scene to load at the end of the frame; -1 means none.
    /// </summary>
    private int _pendingLoad = -1;
    /// <summary>
    /// True while a scene definition builds. Awake calls are then queued, and changes to enabled or
    /// active state call no hooks.
    /// </summary>
    private bool _building;
    /// <summary>
    /// Set when anything is removed, so FlushDestroys compacts the lists just in frames that need
    /// it.
    /// </summary>
    private bool _anyRemoved;
    private bool _disposed;
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    /// <summary>Makes an engine over a build list and makes it the current one.</summary>
    public Engine(IReadOnlyList<SceneDefinition> buildList)
    {
        BuildList = buildList;
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        Physics = new Physics2DWorld();
        Tweens = new TweenRunner(Clock);
        Current = this;
    }

    /// <summary>The engine made last, or null.</summary>
    public static Engine? Current { get; private set; }

    internal static Engine Require() => Current ?? throw new InvalidOperationException("no engine is running");

    public IReadOnlyList<SceneDefinition> BuildList { get; }

    public GameClock Clock { get; }

    public RoutineRunner Routines { get; }

    public Physics2DWorld Physics { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The draw commands of the last frame.</summary>
    public DrawList Draw { get; } = new();

    /// <summary>The input of the coming frame; the shell fills it before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Draws each finished frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Step 1 of the frame: moves audio by the real elapsed seconds.</summary>
    public Action<double>? AudioPump { get; set; }

    /// <summary>The active scene.</summary>
    public Scene ActiveScene { get; private set; } = new("", -1);

    /// <summary>The scene objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Texts shown by the immediate-mode pass of the last frame.</summary>
    public IReadOnlyList<string> ImmediateTexts => _immediateTexts;

    /// <summary>Asks for the scene at the build index to replace the active one at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            EngineLog.Write($"Scene {buildIndex} is not in the build list (0 to {BuildList.Count - 1}); staying in {ActiveScene.Name}");
            return;
        }
        // Nothing is torn down here, so the calling hook can finish normally. A later call in the
        // same frame overwrites the index: LoadScene(1) followed by LoadScene(2) loads scene 2.
        _pendingLoad = buildIndex;
    }

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void Begin(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene {buildIndex} is not in the build list");
        SwitchScene(buildIndex);
    }

    /// <summary>Runs one frame, given the real seconds since the last one.</summary>
    public void RunFrame(double realSeconds)
    {
        // With more than one engine alive, the static facades must reach the one whose frame is
        // running.
        Current = this;
        Clock.BeginFrame();
        Physics.BeginFrame();
        // Audio gets the real time, with negative values raised to 0, before input and game time
        // move on.
        AudioPump?.Invoke(Math.Max(realSeconds, 0));
        ProcessInput();
        Clock.Advance(realSeconds);
        // May run no step, one step or several in a frame. Within a step, triggers are checked
        // after the FixedUpdate hooks, so they see movement made in that same step, and fixed
        // routines resume last.
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            RunHook(_fixedUpdaters, Hook.FixedUpdate);
            Physics.StepTriggers(this);
            Routines.ResumeFixed();
            Clock.InFixedStep = false;
        }
        // Starts come before updates, so a component activated by input or a fixed step gets Start
        // and Update in this frame. One activated during Update waits for the next frame, because
        // RunHook skips components that have not started.
        RunStarts();
        RunHook(_updaters, Hook.Update);
        Routines.ResumeFrame();
        Tweens.Advance();
        DrawFrame();
        Input.EndFrame();
        // Destruction and scene loading come last, when the hook passes and drawing have finished
        // with the lists.
        EndFrame();
    }

    /// <summary>Ends the game: every scene object is destroyed (disable and destroy hooks run), then the engine stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var previous = Current;
        // Disable and destroy hooks may use the static facades, so this engine is current while
        // they run. Afterwards another engine that was current gets its place back; if it was this
        // one, none is current.
        Current = this;
        DestroyScene();
        Current = previous == this ? null : previous;
    }

    private enum Hook
    {
        Update,
        FixedUpdate,
        Gui,
    }

    private void RunHook(List<Behaviour> list, Hook hook)
    {
        // The count is taken once, so a component added by a hook during this pass is first
        // visited in the next one. Destroy requests are queued and do not shift the indices.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Tested again for each component, since an earlier hook in the same pass may have
            // disabled it or marked its object destroyed.
            if (!b.Started || !b.IsActiveAndEnabled || b.GameObject.IsDestroyed)
                continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update:
                        b.Update();
                        break;
                    case Hook.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    case Hook.Gui:
                        b.OnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{b.GetType().Name}.{hook} on {b.GameObject.Name}");
            }
        }
    }

    private void RunStarts()
    {
        // The count is read again each turn, so a component activated by another's Start is
        // started in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared before the test below, so a component that is inactive now and drops out of
            // the queue can be queued again when it is next enabled.
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
                continue;
            // Set before the call, so a Start that throws is logged and not tried again.
            b.Started = true;
            Safely(b, static c => c.Start(), "Start");
        }
        _startQueue.Clear();
    }

    /// <summary>
    /// Runs one callback and logs what it throws with the component and object names, so the
    /// caller's loop goes on.
    /// </summary>
    private static void Safely(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{b.GetType().Name}.{what} on {b.GameObject.Name}");
        }
    }

    // ---- input -------------------------------------------------------------

    private void ProcessInput()
    {
        _pendingImmediateClicks.Clear();
        foreach (var caption in Input.ScriptedClicks)
        {
            var button = FindButton(caption);
            if (button != null)
            {
                EngineLog.Write($"Click \"{caption}\"");
                Safely(button, static c => ((Button)c).OnClick.Invoke(), "click");
            }
            else
            {
                // No button has this caption, but an immediate-mode control might. Those exist
                // just during the Gui pass, so the click is held until then.
                _pendingImmediateClicks.Add(caption);
            }
        }
        if (Input.PointerPressed)
        {
            _pressedButton = null;
            _draggedSlider = null;
            // Walks from the newest element to the oldest, so the later one wins where two
            // overlap. Labels and buttons that are not interactable do not stop the search, and a
            // press can pass through them to an element behind.
            for (var i = _ui.Count - 1; i >= 0; i--)
            {
                var e = _ui[i];
                if (e.WorldSpace || !e.Visible || !e.Rect.Contains(Input.Pointer))
                    continue;
                if (e is Button b && b.Interactable)
                {
                    _pressedButton = b;
                    break;
                }
                if (e is Slider s)
                {
                    _draggedSlider = s;
                    break;
                }
            }
        }
        // Includes the frames of the press and the release, so a single click moves the slider and
        // the last pointer position counts. The pointer need not stay inside the slider while
        // dragging.
        if (_draggedSlider != null && (Input.PointerDown || Input.PointerPressed || Input.PointerReleased))
            Drag(_draggedSlider, Input.Pointer.X);
        if (Input.PointerReleased)
        {
            var b = _pressedButton;
            _pressedButton = null;
            _draggedSlider = null;
            // A click needs press and release on the same button, which must still be visible and
            // interactable. Both may fall in one frame, because the press is handled first.
            if (b != null && b.Visible && b.Interactable && b.Rect.Contains(Input.Pointer))
                Safely(b, static c => ((Button)c).OnClick.Invoke(), "click");
        }
        foreach (var path in Input.DroppedFiles)
            DeliverDrop(path);
    }

    private static void Drag(Slider s, float pointerX)
    {
        if (!s.Visible || s.Rect.Width <= 0)
            return;
        try
        {
            // The pointer's place along the width becomes a fraction: with X 100 and width 200,
            // pointer 150 gives 0.25 and pointer 350 gives 1.25. No clamping is done here, and the
            // width test above prevents a division by zero.
            s.NormalizedValue = (pointerX - s.Rect.X) / s.Rect.Width;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{s.GetType().Name} drag on {s.GameObject.Name}");
        }
    }

    private void DeliverDrop(string path)
    {
        EngineLog.Write($"File dropped: {path}");
        // Loops over a copy, so a handler may create components without disturbing the loop; those
        // do not receive this drop.
        foreach (var b in _dropUsers.ToArray())
        {
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                b.OnFileDropped(path);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{b.GetType().Name}.OnFileDropped on {b.GameObject.Name}");
            }
        }
    }

    /// <summary>The first visible, interactable button whose caption (markup removed) is the text.</summary>
    public Button? FindButton(string caption)
    {
        foreach (var e in _ui)
        {
            if (e is Button b && b.Visible && b.Interactable && b.Caption == caption)
                return b;
        }
        return null;
    }

    /// <summary>
    /// Tells an immediate-mode control whether it was clicked. Scripted clicks are tried first,
    /// matched by caption without markup; otherwise a pointer release inside the rectangle is
    /// enough, wherever the press began.
    /// </summary>
    internal bool ConsumeImmediateClick(RectF rect, string caption)
    {
        var i = _pendingImmediateClicks.IndexOf(RichText.Strip(caption));
        if (i >= 0)
        {
            // Takes out a single entry, so one scripted "OK" clicks the first control with that
            // caption and not a second one.
            _pendingImmediateClicks.RemoveAt(i);
            EngineLog.Write($"Click \"{RichText.Strip(caption)}\"");
            return true;
        }
        return Input.PointerReleased && rect.Contains(Input.Pointer);
    }

    internal void NoteImmediateText(string text) => _immediateTexts.Add(text);

    // ---- drawing -------------------------------------------------------------

    private void DrawFrame()
    {
        Draw.ClearImmediate();
        _immediateTexts.Clear();
        // The Gui pass both fills the immediate texts and consumes held clicks, so the clearing
        // must come before it and the report of unmatched clicks after it.
        RunHook(_guiUsers, Hook.Gui);
        foreach (var caption in _pendingImmediateClicks)
            EngineLog.Write($"No control with the caption \"{caption}\" at frame {Clock.FrameCount}");
        _pendingImmediateClicks.Clear();
        // Built even without a renderer, so headless runs can still inspect the draw commands.
        Draw.Build(_sprites, _ui);
        if (Renderer == null)
            return;
        try
        {
            Renderer.Render(Draw);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "drawing");
        }
    }

    /// <summary>Texts of every visible label (markup removed) and immediate-mode control, in creation order.</summary>
    public IEnumerable<string> VisibleTexts()
    {
        // The lists are read while the caller iterates. Adding or removing interface elements or
        // texts part-way makes the enumeration throw, so copy the result first if that can happen.
        foreach (var e in _ui)
        {
            if (e is Label label && label.Visible)
                yield return label.PlainText;
        }
        foreach (var text in _immediateTexts)
            yield return RichText.Strip(text);
    }

    // ---- registry ------------------------------------------------------------

    internal void Register(GameObject obj)
    {
        obj.CreationIndex = _creationCounter++;
        _objects.Add(obj);
    }

    /// <summary>
    /// Enters a component in the lists its hooks and type call for. Clone passes false for awake,
    /// because it activates the copies itself once all of them are registered.
    /// </summary>
    internal void RegisterComponent(Behaviour c, bool awake)
    {
        c.CreationIndex = _creationCounter++;
        c.Hooks = BehaviourHookCache.For(c.GetType());
        _components.Add(c);
        if ((c.Hooks & BehaviourHooks.Update) != 0)
            _updaters.Add(c);
        if ((c.Hooks & BehaviourHooks.FixedUpdate) != 0)
            _fixedUpdaters.Add(c);
        if ((c.Hooks & BehaviourHooks.Gui) != 0)
            _guiUsers.Add(c);
        if ((c.Hooks & BehaviourHooks.FileDrop) != 0)
            _dropUsers.Add(c);
        switch (c)
        {
            case Collider2D collider:
                c.GameObject.ColliderCount++;
                Physics.Add(collider);
                break;
            case SpriteRenderer sprite:
                _sprites.Add(sprite);
                break;
            case UiElement ui:
                _ui.Add(ui);
                break;
        }
        if (!awake)
            return;
        // During a build the component is queued whether or not its object is active; SwitchScene
        // tests that when it empties the queue.
        if (_building)
            _awakeQueue.Add(c);
        else if (c.GameObject.ActiveInHierarchy)
            Activate(c);
    }

    /// <summary>
    /// Brings a component to life on an active object: Awake the first time, OnEnable each time,
    /// then a place in the start queue. A disabled component still gets Awake, but neither of the
    /// other two.
    /// </summary>
    private void Activate(Behaviour c)
    {
        if (c.IsRemoved)
            return;
        if (!c.Awoken)
        {
            // Set before the call, so Awake runs once even if it throws or causes another
            // activation.
            c.Awoken = true;
            Safely(c, static b => b.Awake(), "Awake");
        }
        // Awake may have disabled the component or deactivated its object, so the state is read
        // afresh.
        if (c.Enabled && !c.IsRemoved && c.GameObject.ActiveInHierarchy)
        {
            Safely(c, static b => b.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void QueueStart(Behaviour c)
    {
        // Started bars a second Start for good, while StartQueued bars a double entry when a
        // component is switched off and on before the queue runs.
        if (c.Started || c.StartQueued)
            return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnEnabledChanged(Behaviour c, bool enabled)
    {
        // Activate reads the enabled state after the build, so changes made during it need no hook
        // calls.
        if (_building)
            return;
        if (enabled)
        {
            Safely(c, static b => b.OnEnable(), "OnEnable");
            QueueStart(c);
        }
        else
        {
            Safely(c, static b => b.OnDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// Calls the enable or disable hooks below an object whose active state has just changed. The
    /// new state must already be set, because the subtree is chosen by comparing ActiveInHierarchy
    /// with it.
    /// </summary>
    internal void OnActiveChanged(GameObject root, bool active)
    {
        if (_building || root.IsGone)
            return;
        _subtree.Clear();
        CollectActiveChange(root, active);
        // Copied before any hook runs, since a hook that switches another object comes back here
        // and refills the scratch list.
        var objects = _subtree.ToArray();
        foreach (var obj in objects)
        {
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (active)
                    Activate(c);
                else if (c.Awoken && c.Enabled && !c.IsRemoved)
                    Safely(c, static b => b.OnDisable(), "OnDisable");
            }
        }
        if (!active)
            Routines.StopAllOf(root);
    }

    // Objects whose active-in-hierarchy state follows the root's change (children hidden on their own stay as they are).
    private void CollectActiveChange(GameObject obj, bool active)
    {
        // Activating an object under an inactive parent leaves it inactive in the hierarchy, so it
        // stops here and no hooks run.
        if (obj.ActiveInHierarchy != active)
            return;
        _subtree.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            if (child.GameObject.ActiveSelf)
                CollectActiveChange(child.GameObject, active);
        }
    }

    internal void NotifyTrigger(GameObject target, Collider2D other)
    {
        foreach (var c in target.ComponentList)
        {
            // Asks for Awoken but not Enabled or Started, so a disabled component still hears of
            // triggers.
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

    /// <summary>
    /// A null name or tag matches any object. Inactive objects and those marked destroyed are
    /// passed over, and the earliest created match wins.
    /// </summary>
    internal GameObject? FindObject(string? name, string? tag)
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

    internal GameObject[] FindObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy)
                found.Add(o);
        }
        return [.. found];
    }

    internal T? FindComponent<T>()
        where T : Behaviour
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsRemoved && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
                return match;
        }
        return null;
    }

    internal T[] FindComponents<T>()
        where T : Behaviour
    {
        var found = new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsRemoved && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
                found.Add(match);
        }
        return [.. found];
    }

    // ---- cloning ---------------------------------------------------------------

    internal GameObject Clone(GameObject original, Vector3 position, Quaternion rotation)
    {
        // An object that is queued for destruction but not yet removed can still be cloned; the
        // copy does not take over its destroyed mark.
        if (original.IsGone)
            throw new InvalidOperationException($"cannot clone {original.Name}: it has been destroyed");
        // Keys are compared by reference, so a type with its own Equals cannot match the wrong
        // object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour Source, Behaviour Copy)>();
        var root = CopyTree(original, null, map, pairs);
        // The root keeps the source's scale but takes the given rotation and position as local
        // values. Children had their local transforms copied in CopyTree.
        root.Transform.LocalScale = original.Transform.LocalScale;
        root.Transform.LocalRotation = rotation;
        root.Transform.LocalPosition = position;
        // Runs after the whole tree is copied, because a component may refer to an object that
        // comes later in the tree.
        foreach (var (source, copy) in pairs)
        {
            copy.OnClonedFrom(source);
            CloneFields.Remap(copy, map);
        }
        // All copies are registered before the first one wakes, so an Awake that searches the
        // scene can find its siblings.
        foreach (var (_, copy) in pairs)
            RegisterComponent(copy, awake: false);
        foreach (var (_, copy) in pairs)
        {
            if (_building)
                _awakeQueue.Add(copy);
            else if (copy.GameObject.ActiveInHierarchy)
                Activate(copy);
        }
        return root;
    }

    private GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var copy = parent == null ? new GameObject(source.Name) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (parent != null)
            copy.Transform.CopyLocalFrom(source.Transform);
        // Done while the copy has no components yet, so there is nothing whose disable hook could
        // run.
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsRemoved)
                continue;
            // The raw copy carries the source's life-cycle flags. They are reset below so that the
            // copy gets its own Awake and Start, while its enabled state is kept.
            var clone = c.CloneRaw();
            clone.GameObject = copy;
            clone.Awoken = false;
            clone.Started = false;
            clone.StartQueued = false;
            clone.IsRemoved = false;
            copy.ComponentList.Add(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy, map, pairs);
        return copy;
    }

    // ---- destruction and scene loads --------------------------------------------

    internal void QueueDestroy(GameObject obj)
    {
        // The whole subtree is marked at once, so searches and later frame hooks skip it, though
        // its disable and destroy hooks wait for the flush.
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// The component is not marked here, so it goes on being called until the queue is flushed.
    /// </summary>
    internal void QueueDestroy(Behaviour c) => _componentDestroyQueue.Add(c);

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children)
            MarkDestroyed(child.GameObject);
    }

    private void EndFrame()
    {
        FlushDestroys();
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            // Cleared before the switch, so a LoadScene call made by a hook during the switch is
            // kept for the end of the next frame.
            _pendingLoad = -1;
            SwitchScene(index);
        }
    }

    private void FlushDestroys()
    {
        // Disable and destroy hooks may queue more destruction. Each round copies and empties the
        // queues first, and the loop ends when a round adds nothing.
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
        if (!_anyRemoved)
            return;
        _anyRemoved = false;
        // Every list that holds components must be compacted here, or removed ones would stay
        // referenced.
        _objects.RemoveAll(static o => o.IsGone);
        _components.RemoveAll(static c => c.IsRemoved);
        _updaters.RemoveAll(static c => c.IsRemoved);
        _fixedUpdaters.RemoveAll(static c => c.IsRemoved);
        _guiUsers.RemoveAll(static c => c.IsRemoved);
        _dropUsers.RemoveAll(static c => c.IsRemoved);
        _sprites.RemoveAll(static c => c.IsRemoved);
        _ui.RemoveAll(static c => c.IsRemoved);
        Physics.RemoveGone();
        if (_pressedButton?.IsRemoved == true)
            _pressedButton = null;
        if (_draggedSlider?.IsRemoved == true)
            _draggedSlider = null;
    }

    private void RemoveTree(GameObject root)
    {
        // An object can be queued twice, or along with its parent; the later entry finds it gone
        // already.
        if (root.IsGone)
            return;
        var active = root.ActiveInHierarchy;
        Routines.StopAllOf(root);
        Routines.CancelInvokesOf(root);
        RemoveObject(root, active);
        root.Transform.SetParentDetached();
    }

    private void RemoveObject(GameObject obj, bool parentActive)
    {
        // The state is handed down rather than looked up. Under an active parent, a child that is
        // itself inactive gives false for its whole branch, so nothing there gets OnDisable.
        var active = parentActive && obj.ActiveSelf;
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList.ToArray())
            Remove(c, active);
        foreach (var child in obj.Transform.Children.ToArray())
            RemoveObject(child.GameObject, active);
        obj.IsGone = true;
        _anyRemoved = true;
    }

    private void Remove(Behaviour c, bool wasActive)
    {
        if (c.IsRemoved)
            return;
        if (c.Awoken && c.Enabled && wasActive)
            Safely(c, static b => b.OnDisable(), "OnDisable");
        // Set between the two hooks: OnDisable still sees a live component, while switching
        // Enabled inside OnDestroy calls no more hooks. A component that never woke gets neither
        // hook.
        c.IsRemoved = true;
        Routines.StopAll(c);
        Routines.CancelInvokes(c);
        if (c.Awoken)
            Safely(c, static b => b.OnDestroy(), "OnDestroy");
        _anyRemoved = true;
    }

    // Every scene object goes, with its disable and destroy calls, and nothing of it stays queued.
    private void DestroyScene()
    {
        foreach (var obj in _objects.ToArray())
        {
            // Roots are enough, because RemoveTree takes their children along.
            if (obj.Transform.Parent == null && !obj.IsGone)
                QueueDestroy(obj);
        }
        FlushDestroys();
        Tweens.Clear();
        Physics.Clear();
        _startQueue.Clear();
    }

    private void SwitchScene(int index)
    {
        // The old scene goes first, so its destroy hooks still see the old ActiveScene.
        DestroyScene();
        _pressedButton = null;
        _draggedSlider = null;
        var definition = BuildList[index];
        ActiveScene = new Scene(definition.Name, index);
        _building = true;
        try
        {
            definition.Build();
        }
        catch (Exception e)
        {
            // A build that throws is logged, and the objects it had made by then stay and are
            // woken below.
            EngineLog.Exception(e, $"building scene {definition.Name}");
        }
        finally
        {
            _building = false;
        }
        var queued = _awakeQueue.ToArray();
        _awakeQueue.Clear();
        // Building is over, so components created by these Awake calls activate at once. Those on
        // inactive objects are dropped from the queue here and wake when their object is
        // activated.
        foreach (var c in queued)
        {
            if (c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed)
                Activate(c);
        }
        EngineLog.Write($"Scene loaded: {definition.Name} ({index})");
    }
}

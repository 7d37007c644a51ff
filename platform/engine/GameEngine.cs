using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>
/// One running game: the build list, the active scene and the frame loop, with the clock, routines, physics,
/// tweens, interface and (optionally) audio that it owns. The static facades reach the engine running now.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly ObjectRegistry _registry;
    private readonly Lifecycle _lifecycle;
    private readonly InputRouter _input;
    private readonly ImmediateGui _immediate;
    private readonly EngineWorld _world;
    private readonly Action<GameObject, Collider2D> _notifyTrigger = Lifecycle.NotifyTrigger;
    private int _pendingLoad = -1;
    private bool _disposed;

    /// <summary>Makes an engine over a build list, with the audio system it will own (none for a silent game) and the log it writes to (this thread's unless given), and makes it the current one on this thread.</summary>
    public GameEngine(IReadOnlyList<SceneDefinition> buildList, AudioSystem? audio = null, LogSink? log = null)
    {
        BuildList = buildList;
        Audio = audio;
        Log = log ?? EngineLog.Current;
        EngineLog.Current = Log;
        State = WorldState.TakeWaiting();
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenRunner(Clock);
        _registry = new ObjectRegistry(Physics, audio);
        _lifecycle = new Lifecycle(_registry, Routines, Tweens, Physics);
        _immediate = new ImmediateGui(Draw, Input);
        _input = new InputRouter(_registry, _immediate);
        _world = new EngineWorld(this, _registry, _lifecycle, Physics);
        SceneWorld.Current = _world;
    }

    /// <summary>The engine made or run last on this thread, or null once it has ended.</summary>
    public static GameEngine? Current => (SceneWorld.Current as EngineWorld)?.Engine;

    internal static GameEngine Require() => Current ?? throw new InvalidOperationException("no engine is running");

    public IReadOnlyList<SceneDefinition> BuildList { get; }

    /// <summary>The log the game writes to.</summary>
    public LogSink Log { get; }

    /// <summary>The audio system, or null in a game without sound.</summary>
    public AudioSystem? Audio { get; }

    public GameClock Clock { get; } = new();

    public RoutineRunner Routines { get; }

    public Physics2DWorld Physics { get; } = new();

    public TweenRunner Tweens { get; }

    /// <summary>The draw commands of the last frame.</summary>
    public DrawList Draw { get; } = new();

    /// <summary>The input of the coming frame; the shell fills it before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Draws each finished frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The active scene.</summary>
    public Scene ActiveScene { get; private set; } = new("", -1);

    /// <summary>The scene objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _registry.Objects;

    internal ImmediateGui Immediate => _immediate;

    // The game's own state, one object of each kind (see EngineState).
    internal Dictionary<Type, object> State { get; }

    /// <summary>Asks for the scene at the build index to replace the active one at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            EngineLog.Write($"Scene {buildIndex} is not in the build list (0 to {BuildList.Count - 1}); staying in {ActiveScene.Name}");
        else
            _pendingLoad = buildIndex;
    }

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void Begin(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene {buildIndex} is not in the build list");
        SwitchScene(buildIndex);
    }

    /// <summary>Runs one frame, given the real seconds since the last one; the host's clock is taken to have moved as far.</summary>
    public void RunFrame(double realSeconds) => RunFrame(realSeconds, null);

    /// <summary>Runs one frame, given the seconds the frame stands for and the host's clock now, in seconds, which bounds waits in real time however the frames are paced.</summary>
    public void RunFrame(double realSeconds, double? hostSeconds)
    {
        SceneWorld.Current = _world;
        EngineLog.Current = Log;
        Clock.BeginFrame();
        Physics.BeginFrame();
        Audio?.Pump(Math.Max(realSeconds, 0));
        _input.Route(Input);
        Clock.Advance(realSeconds, hostSeconds);
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            ComponentCalls.Run(_registry.FixedUpdaters, ComponentCalls.Hook.FixedUpdate);
            Physics.StepTriggers(_notifyTrigger);
            Routines.ResumeFixed();
            Clock.InFixedStep = false;
        }
        _lifecycle.RunStarts();
        ComponentCalls.Run(_registry.Updaters, ComponentCalls.Hook.Update);
        Routines.ResumeFrame();
        Tweens.Advance();
        DrawFrame();
        Input.EndFrame();
        if (_lifecycle.FlushDestroys())
            _input.ForgetRemoved();
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            _pendingLoad = -1;
            SwitchScene(index);
        }
    }

    /// <summary>Scripted clicks that found no control with their caption, in the order made.</summary>
    public IReadOnlyList<MissedClick> MissedClicks => _immediate.Missed;

    /// <summary>The first visible, interactable button whose caption (markup removed) is the text.</summary>
    public Button? FindButton(string caption) => _registry.FindButton(caption);

    /// <summary>Texts of every visible label (markup removed) and immediate-mode control, in creation order.</summary>
    public IEnumerable<string> VisibleTexts() => _registry.VisibleLabelTexts().Concat(_immediate.Texts.Select(RichText.Strip));

    /// <summary>Ends the game: every scene object is destroyed (disable and destroy hooks run), then the audio system closes.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var previous = SceneWorld.Current;
        SceneWorld.Current = _world;
        _lifecycle.TearDown();
        Audio?.Dispose();
        SceneWorld.Current = previous == _world ? null : previous;
    }

    private void DrawFrame()
    {
        _immediate.Begin();
        ComponentCalls.Run(_registry.GuiUsers, ComponentCalls.Hook.Gui);
        _immediate.End(Clock.FrameCount);
        Draw.Build(_registry.Sprites, _registry.Ui);
        try
        {
            Renderer?.Render(Draw);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "drawing");
        }
    }

    private void SwitchScene(int index)
    {
        _lifecycle.TearDown();
        _input.ForgetRemoved(all: true);
        var definition = BuildList[index];
        ActiveScene = new Scene(definition.Name, index);
        _lifecycle.Build(definition);
        EngineLog.Write($"Scene loaded: {definition.Name} ({index})");
    }
}

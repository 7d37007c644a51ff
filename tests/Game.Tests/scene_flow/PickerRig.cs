using Fretline.Game.Library;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Fretline.Tests.Support;

namespace Fretline.Tests.SceneFlow;

/// <summary>Scene 0 holds the song file picker on its button with its label; scene 1 stands for the board and notes what it found when it woke.</summary>
internal sealed class PickerRig : IDisposable
{
    public const string OpenCaption = "Open song file…";
    public const string PreviousSong = "{\"the\":\"song chosen before\"}";

    private sealed class BoardProbe : Behaviour
    {
        protected override void Awake()
        {
            WokeWithLev = LevelAbstract.lev;
            WokeWithText = CanvasSampleOpenFileTextMultiple.ClientJson;
        }
    }

    // Per thread: rigs of test classes that run side by side each see their own board wake.
    [ThreadStatic]
    public static short WokeWithLev;

    [ThreadStatic]
    public static string? WokeWithText;

    public PickerRig(TestLoader? loader = null, bool withChooser = false, SongLibrary? library = null)
    {
        LevelAbstract.lev = 2;
        CanvasSampleOpenFileTextMultiple.ClientJson = PreviousSong;
        WokeWithLev = -1;
        WokeWithText = null;
        Loader = loader ?? new TestLoader();
        World = new TestWorld(
            () =>
            {
                var button = SceneKit.Button("Open", OpenCaption, new RectF(100, 100, 300, 60));
                Picker = button.GameObject.AddComponent<CanvasSampleOpenFileTextMultiple>();
                Picker.output = Output = SceneKit.Label("Output", "", new RectF(100, 200, 600, 300));
                Picker.dialog = Dialog;
                Picker.loader = Loader;
                Picker.library = library;
                if (withChooser)
                    Picker.chooser = Chooser = TrackChooser.Create();
            },
            static () => new GameObject("Board").AddComponent<BoardProbe>());
        World.Step();
    }

    public TestWorld World { get; }

    public ScriptedFileDialog Dialog { get; } = new();

    public TestLoader Loader { get; }

    public CanvasSampleOpenFileTextMultiple Picker { get; private set; } = null!;

    public Label Output { get; private set; } = null!;

    /// <summary>The track chooser, when the rig has one.</summary>
    public TrackChooser? Chooser { get; private set; }

    public int Scene => World.Engine.ActiveScene.BuildIndex;

    public void Click()
    {
        World.Engine.Input.ScriptedClicks.Add(OpenCaption);
        World.Step();
    }

    /// <summary>Steps frames, letting real time pass for background reads, until the picker is idle, the track chooser asks, or the scene changed.</summary>
    public void Settle()
    {
        var frames = 0;
        while (Scene == 0 && Picker.IsBusy && Chooser?.IsOpen != true && frames++ < 1200)
        {
            BackgroundReads.Settle(World.Engine);
            World.Step();
        }
        World.Step();
    }

    public int LogCount(string line) => World.Log.Count(l => l == line);

    public void Dispose() => World.Dispose();
}

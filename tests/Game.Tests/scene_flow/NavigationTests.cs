/*
 * Checks the buttons that move between scenes, restart one, open a song or change the game speed,
 * in a world of three scenes built alike. A test goes to a scene, presses a button by its caption,
 * steps frames and then looks at the active scene, the log, the time scale and the chosen song.
 * Motion is measured by a component that adds up the frame times. The chosen song and the scripted
 * dialog are static, so the constructor resets them before the world is built.
 */
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Fretline.Tests.Support;

namespace Fretline.Tests.SceneFlow;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Static because the static scene builder hands it to each picker. Answers left by one test
    /// would reach the next, so they are cleared at the start.
    /// </summary>
    private static readonly ScriptedFileDialog Dialog = new();
    private readonly string _song = Path.Combine(Directory.CreateTempSubdirectory("fretline-nav-").FullName, "song.json");
    private readonly TestWorld _world;

    /// <summary>Moves by the game time of every frame, as the board and the tuner's needle do.</summary>
    private sealed class Mover : Behaviour
    {
        public float X;

        /// <summary>
        /// Notes which song was set at the moment its scene woke, so a test can tell whether a
        /// button wrote it before or after the load.
        /// </summary>
        protected override void Awake() => WokeWithLev = LevelAbstract.lev;

        protected override void Update() => X += Time.DeltaTime;
    }

    private static short WokeWithLev = -1;

    public NavigationTests()
    {
        File.WriteAllText(_song, "{\"song\":1}");
        LevelAbstract.lev = 0;
        WokeWithLev = -1;
        Dialog.Answers.Clear();
        _world = new TestWorld(BuildScene, BuildScene, BuildScene);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(Path.GetDirectoryName(_song)!, recursive: true);
    }

    // Every scene holds each button, so any of them can be pressed in any scene.
    private static void BuildScene()
    {
        // The buttons all lie in the same place. Clicks are scripted by caption, so the overlap
        // does not matter.
        var slot = new RectF(0, 0, 100, 40);
        SceneKit.Button("Play", "Play", slot).GameObject.AddComponent<PlayTheGameButton>();
        SceneKit.Button("Training", "Training", slot).GameObject.AddComponent<Training>();
        SceneKit.Button("Home", "Home", slot).GameObject.AddComponent<ToHome>();
        // Restart and the speed buttons call a method on a separate object, while the song buttons
        // are components that listen to the button on their own object.
        var restart = new GameObject("TrackStart").AddComponent<TrackStart>();
        SceneKit.Button("Restart", "Restart", slot, restart.TrackStartBtn);
        var speed = new GameObject("SkipTime").AddComponent<SkipTime>();
        SceneKit.Button("Pause", "Pause", slot, speed.PauseBtn);
        SceneKit.Button("Double", "Double", slot, speed.StartSkiptime);
        SceneKit.Button("Normal", "Normal", slot, speed.StopSkiptime);
        var picker = SceneKit.Button("Open", "Open", slot).GameObject.AddComponent<CanvasSampleOpenFileTextMultiple>();
        picker.dialog = Dialog;
        new GameObject("Mover").AddComponent<Mover>();
    }

    private int Scene => _world.Engine.ActiveScene.BuildIndex;

    /// <summary>
    /// Looked up anew at each use, because a load replaces the Mover with that of the new scene.
    /// </summary>
    private static Mover Current => GameObject.FindObjectOfType<Mover>()!;

    private void Go(int scene)
    {
        _world.Engine.LoadScene(scene);
        _world.Step();
    }

    private void Press(string caption, int frames = 1)
    {
        _world.Engine.Input.ScriptedClicks.Add(caption);
        _world.Step(frames);
    }

    /// <summary>
    /// Both readings must come from the same scene. At normal speed 30 frames give 0.5 s, as a
    /// frame is 1/60 s.
    /// </summary>
    private float Moved(int frames)
    {
        var before = Current.X;
        _world.Step(frames);
        return Current.X - before;
    }

    /// <summary>
    /// Play and Training go one scene up and Home one down. The song is 1 except for Training,
    /// which sets 2. Each scene woke with 0 before the press, so the last check fails if the button
    /// sets the song after the load.
    /// </summary>
    [Theory]
    [InlineData("Play", 1, 2, "Load", 1)]
    [InlineData("Play", 0, 1, "Load", 1)]
    [InlineData("Training", 1, 2, "LoadTrain", 2)]
    [InlineData("Home", 1, 0, "Load", 1)]
    [InlineData("Home", 2, 1, "Load", 1)]
    public void A_song_button_in_scene_k_loads_its_neighbour_logs_once_and_sets_the_song_before_the_next_scene_wakes(string caption, int from, int to, string line, short lev)
    {
        Go(from);
        Press(caption);
        Assert.Equal(to, Scene);
        Assert.Equal(1, _world.Log.Count(l => l == line));
        Assert.Equal(1, _world.Log.Count(l => l is "Load" or "LoadTrain"));
        Assert.Equal(lev, LevelAbstract.lev);
        Assert.Equal(lev, WokeWithLev);
    }

    [Fact]
    public void Restart_loads_the_same_scene_again_with_the_same_song()
    {
        Go(1);
        // Set after the scene woke with 0, so a 2 noted by the Mover can come only from the scene
        // loaded by the restart.
        LevelAbstract.lev = 2;
        var old = Current;
        _world.Step(10);
        Press("Restart");
        Assert.Equal(1, Scene);
        Assert.Equal(2, _world.Log.Count(l => l == "Scene loaded: Scene1 (1)"));
        Assert.NotSame(old, Current);
        Assert.Equal(2, LevelAbstract.lev);
        Assert.Equal(2, WokeWithLev);
        Assert.DoesNotContain(_world.Log, l => l is "Load" or "LoadTrain");
    }

    [Fact]
    public void Pause_stops_the_motion_double_speed_doubles_it_and_stop_skip_brings_it_back()
    {
        Press("Pause");
        Assert.Equal(0, Moved(30), 4);
        Press("Double");
        // 30 frames × 1/60 s × 2 is 1 s. Double speed is pressed straight from the pause, so it
        // must set the scale and not multiply the 0 there.
        Assert.Equal(1, Moved(30), 3);
        Press("Normal");
        Assert.Equal(0.5f, Moved(30), 3);
    }

    [Theory]
    [InlineData("Pause", "Play")]
    [InlineData("Double", "Play")]
    [InlineData("Pause", "Training")]
    [InlineData("Double", "Home")]
    [InlineData("Pause", "Restart")]
    [InlineData("Double", "Restart")]
    [InlineData("Pause", "Open")]
    [InlineData("Double", "Open")]
    public void Neither_pause_nor_double_speed_leaks_into_the_scene_a_button_or_the_picker_loads(string speed, string load)
    {
        Go(1);
        // Queued in every case, but only the picker takes it.
        Dialog.Answers.Enqueue(_song);
        Press(speed);
        Press(load);
        // The third load is the one under test, after the start and the move to scene 1. The
        // picker's load waits for a file read in the background, so the number of frames is not
        // fixed; the limit of 600 turns a load that never comes into a failed check.
        for (var i = 0; i < 600 && _world.Log.Count(l => l.StartsWith("Scene loaded", StringComparison.Ordinal)) < 3; i++)
        {
            BackgroundReads.Settle(_world.Engine);
            _world.Step();
        }
        Assert.Equal(3, _world.Log.Count(l => l.StartsWith("Scene loaded", StringComparison.Ordinal)));
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(0.5f, Moved(30), 3);
    }

    /// <summary>
    /// With scenes 0 to 2, Home from the first asks for -1 and the others from the last ask for 3.
    /// The time scale returns to 1 only when a scene really loads, so a refused press must not end
    /// the player's pause.
    /// </summary>
    [Theory]
    [InlineData("Home", 0)]
    [InlineData("Play", 2)]
    [InlineData("Training", 2)]
    public void A_button_whose_neighbour_is_not_in_the_build_list_is_logged_and_the_pause_stays(string caption, int scene)
    {
        Go(scene);
        Press("Pause");
        Press(caption);
        Assert.Equal(scene, Scene);
        Assert.Contains(_world.Log, l => l.StartsWith($"Scene {(caption == "Home" ? -1 : 3)} is not in the build list", StringComparison.Ordinal));
        Assert.Equal(0, Time.TimeScale);
    }

    [Fact]
    public void A_song_button_on_an_object_without_a_button_says_so_and_nothing_breaks()
    {
        new GameObject("Bare").AddComponent<PlayTheGameButton>();
        _world.Step();
        Assert.Contains("PlayTheGameButton on Bare has no button to listen to", _world.Log);
        Assert.DoesNotContain(_world.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void No_song_is_chosen_when_the_game_starts()
    {
        // A game started on a thread of its own, as at start-up: nothing has written the selector or the picked text.
        (short Level, string? Picked) seen = (-1, "");
        // The starting values differ from those expected, so the check fails if the thread never
        // fills them in. It is joined before they are read.
        var start = new Thread(() =>
        {
            using var engine = new GameEngine([]);
            seen = (LevelAbstract.lev, CanvasSampleOpenFileTextMultiple.ClientJson);
        });
        start.Start();
        start.Join();
        Assert.Equal((0, null), seen);
    }
}

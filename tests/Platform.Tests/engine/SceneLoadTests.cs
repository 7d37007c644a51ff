/*
 * Checks what a scene load, the end of the engine and a throwing component do to a running game.
 * Each builder passed to TestWorld is one scene, numbered from 0, and the first is active at the
 * start. Ticker asks for a load from inside a frame and counts its coroutine's steps in static
 * fields, which outlive the scene; Thrower fails in each Update. The tests step the world and then
 * look at the engine, the surviving objects and the log.
 */
using System.Collections;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Tests.Engine;

public class SceneLoadTests
{
    private sealed class Ticker : Behaviour
    {
        public static int ClassWide;
        public static int Ticks;
        public int LoadAtFrame = -1;

        protected internal override void Start() => StartCoroutine(Tick());

        protected internal override void Update()
        {
            if (Time.FrameCount == LoadAtFrame)
            {
                // Written just before the load is requested, so finding 7 afterwards shows that
                // loading does not reset static fields.
                ClassWide = 7;
                SceneManager.LoadScene(1);
            }
        }

        private static IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the number of calls is known even though none
            // completes.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_requested_load_happens_after_the_frame_keeps_class_wide_state_and_stops_old_routines()
    {
        // Static fields keep their values between tests in the same process, so they are set back
        // here.
        Ticker.ClassWide = 0;
        Ticker.Ticks = 0;
        GameObject? old = null;
        using var world = new TestWorld(
            () => old = new GameObject("Old") { Tag = "Keep" },
            () => new GameObject("New"));
        old!.AddComponent<Ticker>().LoadAtFrame = 3;
        // The load is asked for during frame 3, and the checks below find it done when that step
        // returns, with no fourth frame needed.
        world.Step(3);
        Assert.Equal(new Scene("Scene1", 1), world.Engine.ActiveScene);
        Assert.True(old.IsGone);
        Assert.NotNull(GameObject.Find("New"));
        Assert.Null(GameObject.FindWithTag("Keep"));
        // If the old scene's coroutine were still alive, the next five frames would raise this
        // count.
        var ticks = Ticker.Ticks;
        world.Step(5);
        Assert.Equal(ticks, Ticker.Ticks);
        Assert.Equal(7, Ticker.ClassWide);
        Assert.Equal(0, world.Engine.Routines.RunningCount);
        Assert.Contains("Scene loaded: Scene1 (1)", world.Log);
    }

    [Fact]
    public void Ending_the_engine_destroys_the_scene_so_class_wide_subscriptions_are_dropped()
    {
        Recorder.Journal.Clear();
        // Disposed by hand further down, not with using, because the calls made during disposal
        // are what is tested.
        var world = new TestWorld(() => new GameObject("R").AddComponent<Recorder>());
        world.Step();
        Recorder.Journal.Clear();
        world.Dispose();
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Recorder.Journal);
        Assert.Null(GameEngine.Current);
    }

    [Fact]
    public void Time_scale_survives_a_scene_load_and_a_bad_index_is_refused()
    {
        using var world = new TestWorld(() => { }, () => { });
        Time.TimeScale = 0;
        SceneManager.LoadScene(1);
        // The refused request must not displace the valid one before it: scene 1 is still loaded
        // by the step, even with time stopped.
        SceneManager.LoadScene(9);
        world.Step();
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0, Time.TimeScale);
        Assert.Contains(world.Log, static l => l.StartsWith("Scene 9 is not in the build list", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_in_a_component_call_is_logged_and_the_game_goes_on()
    {
        Thrower t = null!;
        using var world = new TestWorld(() => t = new GameObject("T").AddComponent<Thrower>());
        world.Step(3);
        Assert.Equal(3, t.Updates);
        // Three identical lines for three frames: a repeated exception is logged each time, and
        // the component is not switched off after the first.
        Assert.Equal(3, world.Log.Count(static l => l == "System.InvalidOperationException: boom (in Thrower.Update on T)"));
    }
}

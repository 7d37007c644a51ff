/*
 * Pins down the order in which the engine calls components within a frame, when a clone starts,
 * and when a destroyed object goes away. Recorder components write each call they get into the
 * static Recorder.Journal, Spawner and Destroyer add their own lines, and the tests compare the
 * journal with an expected list. The journal is shared by all the tests here, so each one clears
 * it before building its world, and again where earlier lines would get in the way.
 */
using System.Numerics;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Spawner : Behaviour
    {
        public GameObject? Template;
        public bool InStart;
        /// <summary>
        /// Frames count from 1, so -1 matches none and Update then spawns nothing.
        /// </summary>
        public int SpawnFrame = -1;

        protected internal override void Start()
        {
            if (InStart)
                Spawn();
        }

        protected internal override void Update()
        {
            if (Time.FrameCount == SpawnFrame)
                Spawn();
        }

        private void Spawn()
        {
            Recorder.Journal.Add("spawn");
            var clone = GameObject.Instantiate(Template!, new Vector3(1, 2, 3));
            // Set after Instantiate has returned, so after the clone's Awake and OnEnable but
            // before its Start; the expected "clone.Start value=42" depends on that.
            clone.GetComponent<Recorder>()!.Value = 42;
            Recorder.Journal.Add("fields set");
        }
    }

    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;
        public int Frame;

        protected internal override void Update()
        {
            if (Time.FrameCount != Frame)
                return;
            GameObject.Destroy(Target);
            // Looked up right after Destroy in the same Update: the object can no longer be found
            // by name, though its OnDisable and OnDestroy have yet to run.
            Recorder.Journal.Add($"destroy asked, find gives {GameObject.Find("B")?.Name ?? "nothing"}");
        }
    }

    private static (Recorder A, Recorder B) TwoRecorders()
    {
        var a = new GameObject("A").AddComponent<Recorder>();
        a.Id = "a";
        // Neither object is moved from its starting position, so the colliders overlap, and one
        // trigger of the pair is enough for both sides to get a Trigger line.
        a.GameObject.AddComponent<BoxCollider2D>().IsTrigger = true;
        var b = new GameObject("B").AddComponent<Recorder>();
        b.Id = "b";
        b.GameObject.AddComponent<BoxCollider2D>();
        return (a, b);
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order()
    {
        Recorder.Journal.Clear();
        Recorder a = null!, b = null!;
        using var world = new TestWorld(() => (a, b) = TwoRecorders());
        // Coroutines and the delayed call are set up before the first step, so that the first
        // frame already shows where each kind resumes.
        a.StartCoroutine(a.WaitFixed());
        b.StartCoroutine(b.WaitFrames());
        a.Invoke("Delayed", 0);
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Recorder.Journal);

        Recorder.Journal.Clear();
        world.Step(seconds: 0.02);
        // Physics comes first, yet there is no FixedUpdate line, because neither component has had
        // its Start. Coroutines waiting for a frame resume after all Updates, then the delayed
        // call runs, and OnGUI comes last.
        Assert.Equal(
            ["a.Trigger B", "b.Trigger A", "a.AfterFixed", "a.Start value=0", "b.Start value=0", "a.Update", "b.Update", "b.AfterFrame", "a.Delayed", "a.OnGUI", "b.OnGUI"],
            Recorder.Journal);

        Recorder.Journal.Clear();
        world.Step(seconds: 0.02);
        // Now that both have started, FixedUpdate appears, ahead of the coroutine waiting on the
        // fixed step. The trigger lines do not repeat while the overlap lasts, and the delayed
        // call ran once.
        Assert.Equal(
            ["a.FixedUpdate", "b.FixedUpdate", "a.AfterFixed", "a.Update", "b.Update", "b.AfterFrame", "a.OnGUI", "b.OnGUI"],
            Recorder.Journal);
    }

    /// <summary>
    /// The "|" marks the end of the first frame. A clone made in Update starts in the next frame;
    /// one made in Start still gets its own Start and Update in the same frame.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "spawn", "clone.Awake", "clone.OnEnable", "fields set", "|", "clone.Start value=42", "clone.Update" })]
    [InlineData(true, new[] { "spawn", "clone.Awake", "clone.OnEnable", "fields set", "clone.Start value=42", "clone.Update", "|", "clone.Update" })]
    public void A_clone_sees_the_fields_set_by_the_step_that_made_it_when_it_starts(bool spawnInStart, string[] expected)
    {
        Recorder.Journal.Clear();
        using var world = new TestWorld(() =>
        {
            var template = GameObject.CreateTemplate("T");
            var r = template.AddComponent<Recorder>();
            r.Id = "clone";
            var spawner = new GameObject("S").AddComponent<Spawner>();
            spawner.Template = template;
            spawner.InStart = spawnInStart;
            spawner.SpawnFrame = spawnInStart ? -1 : 1;
        });
        world.Step();
        // OnGUI and FixedUpdate lines say nothing about when a clone starts, so they are dropped
        // before comparing.
        Recorder.Journal.RemoveAll(static l => l.EndsWith("OnGUI", StringComparison.Ordinal) || l.EndsWith("FixedUpdate", StringComparison.Ordinal));
        Recorder.Journal.Add("|");
        world.Step();
        Recorder.Journal.RemoveAll(static l => l.EndsWith("OnGUI", StringComparison.Ordinal) || l.EndsWith("FixedUpdate", StringComparison.Ordinal));
        Assert.Equal(expected, Recorder.Journal);
        // The template was given no position, so finding "T" at (1, 2, 3) shows that the clone is
        // what is found, under the template's name and at the place passed to Instantiate.
        Assert.Equal(new Vector3(1, 2, 3), GameObject.Find("T")!.Transform.Position);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        Recorder.Journal.Clear();
        Recorder b = null!;
        using var world = new TestWorld(() =>
        {
            (_, b) = TwoRecorders();
            // Created last, so its Update runs after those of a and b, and b still gets its Update
            // in the frame that destroys it.
            var d = new GameObject("D").AddComponent<Destroyer>();
            d.Target = b.GameObject;
            // The first step uses up frame 1 with the Start calls; the request falls in the
            // second, whose journal is then free of them.
            d.Frame = 2;
        });
        world.Step();
        Recorder.Journal.Clear();
        world.Step();
        // b.OnGUI is filtered out, so the test leaves open whether a doomed object is still drawn;
        // fixed-step and trigger lines are left out as well.
        Assert.Equal(
            ["a.Update", "b.Update", "destroy asked, find gives nothing", "a.OnGUI", "b.OnDisable", "b.OnDestroy"],
            Recorder.Journal.Where(static l => !l.Contains("Fixed") && !l.Contains("Trigger") && l != "b.OnGUI"));
        Assert.True(b.GameObject.IsGone);
        Assert.Null(GameObject.FindObjectsOfType<Recorder>().FirstOrDefault(static r => r.Id == "b"));
    }
}

/*
 * Checks when coroutines and delayed calls resume, and what ends them. A test creates a Waiter or
 * Recorder in a TestWorld, starts a routine on it, then advances frames and compares the recorded
 * steps with the expected frame number or order. Step uses frames of 1/60 s unless told otherwise,
 * while StepAt sets the host's clock directly. Recorder writes to a static journal, so tests using
 * it clear it first, and some clear it again to leave out setup entries.
 */
using System.Collections;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Tests.Timing;

public class RoutineTests
{
    private sealed class Flag : IBackgroundWait
    {
        public bool IsDone { get; set; }

        /// <summary>
        /// Returns at once whatever the timeout, so a test decides through IsDone when the work
        /// ends.
        /// </summary>
        public bool Wait(TimeSpan timeout) => IsDone;
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = [];

        /// <summary>
        /// The wait object is handed to the scheduler as it is; null means waiting for the next
        /// frame.
        /// </summary>
        public IEnumerator For(object? wait)
        {
            Steps.Add("begin");
            yield return wait;
            Steps.Add($"resumed at frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_waiting_for_the_fixed_step_resumes_right_after_the_next_fixed_step_call()
    {
        Recorder.Journal.Clear();
        Recorder r = null!;
        using var world = new TestWorld(() => r = new GameObject("R").AddComponent<Recorder>());
        world.Step(seconds: 0.02);
        r.StartCoroutine(r.WaitFixed());
        Recorder.Journal.Clear();
        // A fixed step is 0.02 s, so the first half frame owes none and the second completes one.
        world.Step(seconds: 0.01);
        Assert.DoesNotContain("r.AfterFixed", Recorder.Journal);
        world.Step(seconds: 0.01);
        Assert.Equal(["r.FixedUpdate", "r.AfterFixed"], Recorder.Journal.Where(static l => l.Contains("Fixed")));
    }

    /// <summary>
    /// The routine starts after frame 1. A wait of 0.1 s takes six frames of 1/60 s and ends at
    /// frame 7, while zero and negative waits still give up one frame and end at frame 2.
    /// </summary>
    [Theory]
    [InlineData("seconds 0", 2)]
    [InlineData("seconds -1", 2)]
    [InlineData("seconds 0.1", 7)]
    [InlineData("frame", 2)]
    public void Waits_end_on_a_later_frame(string kind, int resumeFrame)
    {
        Waiter w = null!;
        using var world = new TestWorld(() => w = new GameObject("W").AddComponent<Waiter>());
        world.Step();
        // The slice drops the eight characters of "seconds " and leaves the number.
        object? wait = kind == "frame" ? null : new WaitForSeconds(float.Parse(kind[8..], System.Globalization.CultureInfo.InvariantCulture));
        w.StartCoroutine(w.For(wait));
        world.Step(10);
        Assert.Equal(["begin", $"resumed at frame {resumeFrame}"], w.Steps);
    }

    [Fact]
    public void An_async_wait_resumes_once_the_operation_is_done()
    {
        Waiter w = null!;
        using var world = new TestWorld(() => w = new GameObject("W").AddComponent<Waiter>());
        var flag = new Flag();
        w.StartCoroutine(w.For(flag));
        world.Step(3);
        // Three frames with the flag unset must leave just the "begin" entry.
        Assert.Single(w.Steps);
        flag.IsDone = true;
        world.Step();
        Assert.Equal("resumed at frame 4", w.Steps[1]);
    }

    // Headless frames run faster than real time, so the bound of a background wait is the host's
    // clock, never frames: a thousand quick frames within a second wait on, one frame past the bound ends it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_wait_ends_when_the_work_is_done_or_the_hosts_clock_passes_its_bound(bool finishes)
    {
        Waiter w = null!;
        using var world = new TestWorld(() => w = new GameObject("W").AddComponent<Waiter>());
        world.StepAt(100);
        var work = new Flag();
        w.StartCoroutine(w.For(Wait.Background(work, 10)));
        for (var i = 1; i <= 1000; i++)
            world.StepAt(100 + (i * 0.001));
        Assert.Single(w.Steps);
        Assert.True(world.Engine.Routines.TryGetPendingBackgroundWork(out var pending, out var until));
        Assert.Same(work, pending);
        // The bound is the host's clock at the start, 100, plus the 10 seconds allowed.
        Assert.Equal(110, until);
        if (finishes)
            work.IsDone = true;
        // Frame 1 and the thousand quick ones make this frame 1002. Unfinished work is given up at
        // exactly 110, so the bound itself counts as passed.
        world.StepAt(finishes ? 101.5 : 110);
        Assert.Equal("resumed at frame 1002", w.Steps[1]);
        Assert.False(world.Engine.Routines.TryGetPendingBackgroundWork(out _, out _));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("destroy parent")]
    public void A_routine_ends_when_its_owner_is_destroyed_or_made_inactive(string how)
    {
        Recorder.Journal.Clear();
        Recorder r = null!;
        GameObject parent = null!;
        using var world = new TestWorld(() =>
        {
            parent = new GameObject("P");
            r = parent.CreateChild("R").AddComponent<Recorder>();
        });
        r.StartCoroutine(r.WaitFrames());
        // The delayed call is due after 1 s, well within the 120 frames stepped below, so its
        // absence from the journal means that it was dropped.
        r.Invoke("Delayed", 1f);
        world.Step();
        switch (how)
        {
            case "destroy":
                GameObject.Destroy(r.GameObject);
                break;
            case "deactivate":
                r.GameObject.SetActive(false);
                break;
            default:
                GameObject.Destroy(parent);
                break;
        }
        Recorder.Journal.Clear();
        world.Step(120);
        Assert.DoesNotContain("r.AfterFrame", Recorder.Journal);
        Assert.Equal(0, world.Engine.Routines.RunningCount);
        // Deactivating ends the routine but not the delayed call, which still runs; destroying the
        // object or its parent drops both.
        Assert.Equal(how == "deactivate", Recorder.Journal.Contains("r.Delayed"));
    }

    [Fact]
    public void A_delayed_call_by_name_reaches_private_operations_and_an_unknown_name_is_logged()
    {
        Recorder.Journal.Clear();
        Recorder r = null!;
        using var world = new TestWorld(() => r = new GameObject("R").AddComponent<Recorder>());
        r.Invoke("Delayed", 0.25f);
        r.Invoke("Missing", 0.25f);
        // 0.25 s is 15 frames, so the checks sit one frame before and one after the due time.
        world.Step(14);
        Assert.DoesNotContain("r.Delayed", Recorder.Journal);
        world.Step(2);
        Assert.Contains("r.Delayed", Recorder.Journal);
        // An unknown name ends up in the log and doesn't throw out of the frame.
        Assert.Contains(world.Log, static l => l.Contains("no operation \"Missing\""));
    }
}

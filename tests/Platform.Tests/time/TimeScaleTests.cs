/*
 * Checks how the time scale and the frame cap shape game time. Mover starts a wait, a delayed call
 * and a tween together and moves one unit per game second, so one run shows whether they share the
 * same scaled clock. The other tests count fixed steps per frame through the engine's clock.
 */
using System.Collections;
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Tween;

namespace Fretline.Tests.Timing;


public class TimeScaleTests
{
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Frame numbers; -1 stays when the event never happened.
        /// </summary>
        public double WaitEnded = -1;
        public double CallRan = -1;

        protected internal override void Start()
        {
            StartCoroutine(HalfSecond());
            Invoke(nameof(Called), 0.5f);
            Transform.TweenScale(new Vector3(2, 2, 2), 1f).SetEase(Ease.Linear);
        }

        protected internal override void Update() => Transform.Translate(new Vector3(Time.DeltaTime, 0, 0));

        private IEnumerator HalfSecond()
        {
            yield return Wait.Seconds(0.5f);
            WaitEnded = Time.FrameCount;
        }

        private void Called() => CallRan = Time.FrameCount;
    }

    /// <summary>
    /// At scale 1, half a second is 30 frames after frame 1, so the wait and the call land on frame
    /// 31; at scale 2 it takes 15 frames and gives 16. The tween also advances in its first frame,
    /// hence 1 + 31/60 = 1.5167, and at scale 2 it has already stopped at its target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1, -1, 1f)]
    [InlineData(1f, 0.5f, 31, 31, 1.5167f)]
    [InlineData(2f, 1f, 16, 16, 2f)]
    public void The_time_scale_stretches_motion_waits_delayed_calls_and_tweens(float scale, float movedAfter30, int waitFrame, int callFrame, float scaleAfter31Frames)
    {
        Mover m = null!;
        using var world = new TestWorld(() => m = new GameObject("M").AddComponent<Mover>());
        Time.TimeScale = scale;
        world.Step();
        var x0 = m.Transform.Position.X;
        world.Step(30);
        Assert.Equal(movedAfter30, m.Transform.Position.X - x0, 3);
        Assert.Equal(scaleAfter31Frames, m.Transform.LocalScale.X, 3);
        world.Step(30);
        Assert.Equal(waitFrame, m.WaitEnded);
        Assert.Equal(callFrame, m.CallRan);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_the_frame_time_is_capped()
    {
        using var world = new TestWorld();
        world.Step(seconds: 0.1);
        Assert.Equal(5, world.Engine.Clock.FixedStepCount);
        // Five seconds are cut to a third, which holds 16 whole steps of 0.02 s.
        world.Step(seconds: 5);
        Assert.Equal(1.0 / 3.0, world.Engine.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(5 + 16, world.Engine.Clock.FixedStepCount);
    }

    /// <summary>
    /// The cap holds after scaling too: 1/60 s at scale 100 is 1.67 s of game time, or 83 steps,
    /// yet about 16 are run. Time left over from earlier frames can add one more, so the check
    /// allows it.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.0 / 60, 1)]
    [InlineData(2f, 1.0 / 3, 16)]
    [InlineData(100f, 1.0 / 60, 16)]
    public void A_frame_owes_at_most_one_long_frame_of_fixed_steps(float scale, double frame, int mostPerFrame)
    {
        using var world = new TestWorld();
        Time.TimeScale = scale;
        var most = 0L;
        for (var i = 0; i < 60; i++)
        {
            var before = world.Engine.Clock.FixedStepCount;
            world.Step(seconds: frame);
            most = Math.Max(most, world.Engine.Clock.FixedStepCount - before);
        }
        Assert.InRange(most, mostPerFrame, mostPerFrame + 1);
    }
}

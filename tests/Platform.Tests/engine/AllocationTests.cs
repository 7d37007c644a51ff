/*
 * Runs a scene full of moving, tweened, colliding and coroutine-driven objects and requires that
 * its frames allocate no memory once warmed up. Drifter keeps transforms, tweens and physics
 * queries busy, Pulser keeps two kinds of coroutine wait going, and a label and a shape add
 * drawing work. The test builds them in a TestWorld, steps past the start-up work, measures, and
 * then counts what is still running.
 */
using System.Collections;
using System.Numerics;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Engine;


[Collection(MeasuredAlone.Name)]
public class AllocationTests
{
    private sealed class Drifter : Behaviour
    {
        public float Speed = 1.3f;

        /// <summary>
        /// Loops of -1 never end, so each Drifter holds one tween for the whole test; the count of
        /// 200 at the end relies on it.
        /// </summary>
        protected internal override void Start() => Transform.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.4f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);

        protected internal override void Update()
        {
            Transform.Translate(new Vector3(-Speed * Time.DeltaTime, 0, 0));
            // Wrapping from -9 to 9 keeps objects in the same strip however many frames are
            // stepped.
            if (Transform.Position.X < -9)
                Transform.Position = new Vector3(9, Transform.Position.Y, Transform.Position.Z);
            _ = Physics2D.OverlapPoint(new Vector2(Transform.Position.X, Transform.Position.Y + 0.1f));
        }
    }

    private sealed class Pulser : Behaviour
    {
        public int Beats;

        protected internal override void Start()
        {
            StartCoroutine(Beat());
            StartCoroutine(Fixed());
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                // A new wait is asked for on each round, so the zero total covers making waits as
                // well as resuming from them.
                yield return Wait.Seconds(0.1f);
                yield return null;
                Beats++;
            }
        }

        private IEnumerator Fixed()
        {
            while (true)
                yield return Wait.FixedStep;
        }
    }

    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame_after_warm_up()
    {
        using var world = new TestWorld(() =>
        {
            var sprite = Sprite.Paint("dot", 8, 8, static (_, _) => Color.White);
            for (var i = 0; i < 200; i++)
            {
                var obj = new GameObject($"S{i}");
                obj.Transform.Position = new Vector3(-9 + i * 0.09f, (i % 10) - 4.5f, -(i % 7));
                obj.AddComponent<SpriteRenderer>().Sprite = sprite;
                obj.AddComponent<BoxCollider2D>();
                obj.AddComponent<Drifter>();
            }
            for (var i = 0; i < 25; i++)
                new GameObject($"P{i}").AddComponent<Pulser>();
            new GameObject("L").AddComponent<Label>().Text = "<color=red>static</color> text";
            new GameObject("Shapes").AddComponent<Shapes>().FillRect(new RectF(10, 10, 100, 20), Color.White);
        });
        // Start calls, first coroutine steps and other one-time work happen in these frames,
        // outside the measurement.
        world.Step(60);
        var allocated = Allocations.Fewest(() => world.Step(600));
        Assert.Equal(0, allocated);
        // 25 Pulsers with two endless coroutines each give 50. Together with the tween count this
        // shows that the measured frames had work to do, so the zero does not come from a scene
        // that had stopped.
        Assert.Equal(50, world.Engine.Routines.RunningCount);
        Assert.Equal(200, world.Engine.Tweens.RunningCount);
    }
}

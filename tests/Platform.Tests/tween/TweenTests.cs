/*
 * Checks where tweens end, how they loop and when they are removed. A test starts a tween on an
 * object in a TestWorld, steps past its duration at 60 frames per second, and reads the property
 * or the count of running tweens.
 */
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void A_yoyo_scale_tween_with_two_loops_ends_at_its_start_size()
    {
        GameObject obj = null!;
        using var world = new TestWorld(() => obj = new GameObject("O"));
        obj.Transform.LocalScale = new Vector3(1, 2, 3);
        obj.Transform.TweenScale(new Vector3(1.2f, 2.2f, 3.2f), 0.4f).SetEase(Ease.InSine).SetLoops(2, LoopType.Yoyo);
        // A loop of 0.4 s takes 24 frames, so this stops at the turn; the next 30 frames pass the
        // end at frame 48.
        world.Step(24);
        Assert.True(obj.Transform.LocalScale.X > 1.1f, $"at the turn: {obj.Transform.LocalScale}");
        world.Step(30);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalScale);
        Assert.Equal(0, world.Engine.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    public void A_y_tween_ends_exactly_at_its_target(Ease ease)
    {
        GameObject obj = null!;
        using var world = new TestWorld(() => obj = new GameObject("O"));
        obj.Transform.Position = new Vector3(-7, 1.3f, -7);
        // The target is written as the same expression here and in the last check, because the
        // comparison has no tolerance and must see the same float. At 12 frames in length, the
        // tween is halfway after six.
        obj.Transform.TweenMoveY(1.3f - 0.15f, 0.2f).SetEase(ease);
        world.Step(6);
        Assert.NotEqual(1.15f, obj.Transform.Position.Y);
        world.Step(7);
        Assert.Equal(new Vector3(-7, 1.3f - 0.15f, -7), obj.Transform.Position);
    }

    /// <summary>
    /// Three loops take 90 of the 120 frames. Restart ends on the target, Yoyo does so as well
    /// because the count is odd, and Incremental adds the change of 1 per loop and reaches 3, so
    /// the colour isn't clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Loops_repeat_by_their_kind(LoopType kind, int loops, float end)
    {
        SpriteRenderer sprite = null!;
        using var world = new TestWorld(() => sprite = new GameObject("O").AddComponent<SpriteRenderer>());
        sprite.Color = new Color(0, 0, 0, 1);
        sprite.TweenColor(new Color(1, 0, 0, 1), 0.5f).SetLoops(loops, kind);
        world.Step(120);
        Assert.Equal(end, sprite.Color.R, 5);
    }

    [Fact]
    public void Tweens_loop_forever_with_minus_one_and_die_with_their_target()
    {
        Label label = null!;
        using var world = new TestWorld(() => label = new GameObject("L").AddComponent<Label>());
        label.TweenColor(Color.Red, 0.1f).SetLoops(-1, LoopType.Yoyo);
        // 600 frames cover a hundred loops of 0.1 s.
        world.Step(600);
        Assert.Equal(1, world.Engine.Tweens.RunningCount);
        GameObject.Destroy(label.GameObject);
        world.Step(2);
        Assert.Equal(0, world.Engine.Tweens.RunningCount);
    }
}

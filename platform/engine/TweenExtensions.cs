using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>Starts tweens of scale, Y position and colour; each starts from the value at the call.</summary>
public static class TweenExtensions
{
    /// <summary>Tweens the local scale to a target over a duration in seconds.</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Create(TweenRunner.Kind.Scale, transform.GameObject, new Vector4(transform.LocalScale, 0), new Vector4(to, 0), duration);

    /// <summary>Tweens the world Y position to a target over a duration in seconds.</summary>
    public static TweenHandle TweenMoveY(this Transform transform, float y, float duration) =>
        Runner(transform.GameObject).Create(TweenRunner.Kind.MoveY, transform.GameObject, new Vector4(transform.Position.Y, 0, 0, 0), new Vector4(y, 0, 0, 0), duration);

    /// <summary>Tweens a sprite renderer's colour to a target over a duration in seconds.</summary>
    public static TweenHandle TweenColor(this SpriteRenderer renderer, Color to, float duration)
        => Runner(renderer.GameObject).Create(TweenRunner.Kind.SpriteColor, renderer.GameObject, ToVector(renderer.Color), ToVector(to), duration, sprite: renderer);

    /// <summary>Tweens a label's colour to a target over a duration in seconds.</summary>
    public static TweenHandle TweenColor(this Label label, Color to, float duration)
        => Runner(label.GameObject).Create(TweenRunner.Kind.LabelColor, label.GameObject, ToVector(label.Color), ToVector(to), duration, label: label);

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static TweenRunner Runner(GameObject target) => ((EngineWorld)target.World).Engine.Tweens;
}

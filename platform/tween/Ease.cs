namespace Fretline.Platform.Tween;

/// <summary>Easing curves of a tween.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
}

namespace Fretline.Platform.Tween;

/// <summary>The easing functions, mapping progress 0..1 to eased progress 0..1.</summary>
public static class Easing
{
    /// <summary>Eased progress for t in 0..1; 0 and 1 map exactly to 0 and 1.</summary>
    public static float Apply(Ease ease, float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            _ => t,
        };
    }
}

using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>White rounded rectangles with a corner radius in pixels, to tint as the backgrounds of panels; painted once per size.</summary>
public static class RoundedPanel
{
    private static readonly Dictionary<(int, int, int), Sprite> Painted = [];

    /// <summary>A picture of the size in reference pixels with rounded corners of the radius.</summary>
    public static Sprite Sprite(int width, int height, int radius)
    {
        lock (Painted)
        {
            if (Painted.TryGetValue((width, height, radius), out var sprite))
                return sprite;
            sprite = Ui.Sprite.Paint($"Panel {width}x{height}", width, height, (u, v) => Shade(u * width, v * height, width, height, radius), 1);
            Painted[(width, height, radius)] = sprite;
            return sprite;
        }
    }

    private static Color Shade(float x, float y, int width, int height, int radius)
    {
        var dx = MathF.Max(MathF.Max(radius - x, x - (width - radius)), 0);
        var dy = MathF.Max(MathF.Max(radius - y, y - (height - radius)), 0);
        var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Color.White.WithAlpha(Math.Clamp(0.5f - outside, 0, 1));
    }
}

using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The tuner's pictures, painted once per run and shared by every load of the scene.</summary>
internal static class TunerPictures
{
    /// <summary>Radius of the dial face, in scene units.</summary>
    public const float DialRadius = 3f;

    /// <summary>Length of the needle from its pivot, in scene units.</summary>
    public const float NeedleLength = DialRadius - 0.3f;

    private const float Ppu = 100;
    private const float DialHalf = DialRadius + 0.25f;

    private static Sprite? _dial;
    private static Sprite? _needle;
    private static Sprite? _disc;
    private static Sprite? _ring;

    private static readonly Color Face = new(0.12f, 0.14f, 0.19f);
    private static readonly Color FlatTint = new(0.16f, 0.24f, 0.42f);
    private static readonly Color SharpTint = new(0.42f, 0.18f, 0.16f);
    private static readonly Color InTune = new(0.25f, 0.85f, 0.4f);
    private static readonly Color Tick = new(0.85f, 0.87f, 0.92f);

    /// <summary>The dial: a face from -15° to 195° of needle angle, flat side left and blue, sharp side right and red, ticks every 10°, the in-tune mark at 90°.</summary>
    public static Sprite Dial => _dial ??= Sprite.Paint("Dial", Pixels(2 * DialHalf), Pixels(2 * DialHalf), DialShader, Ppu);

    /// <summary>The needle, pointing along +x, tapering towards its tip.</summary>
    public static Sprite Needle => _needle ??= Sprite.Paint("Needle", Pixels(NeedleLength), 16, NeedleShader, Ppu);

    /// <summary>A white disc, tinted by its renderer (the hub and the light).</summary>
    public static Sprite Disc => _disc ??= Sprite.Paint("Disc", 64, 64, DiscShader, 64);

    /// <summary>A white ring, tinted by its renderer (the string marker).</summary>
    public static Sprite Ring => _ring ??= Sprite.Paint("Ring", 96, 96, RingShader, 96);

    private static int Pixels(float units) => (int)MathF.Ceiling(units * Ppu);

    private static Color DialShader(float u, float v)
    {
        var x = (u - 0.5f) * 2 * DialHalf;
        var y = (0.5f - v) * 2 * DialHalf;
        var d = MathF.Sqrt(x * x + y * y);
        // The needle's angle mirrors the usual one: 0 points left, 90 up, 180 right.
        var angle = 180 - MathF.Atan2(y, x) * 180 / MathF.PI;
        if (angle > 270)
            angle -= 360;
        var edge = 1.5f / Ppu;
        var inside = Coverage(DialRadius - d, edge);
        var onArc = Coverage(MathF.Min(angle + 15, 195 - angle) * MathF.PI / 180 * MathF.Max(d, 0.3f), edge);
        var alpha = inside * onArc;
        if (alpha <= 0)
            return Color.Clear;
        var colour = Color.LerpUnclamped(Face, angle < 90 ? FlatTint : SharpTint, MathF.Min(MathF.Abs(angle - 90) / 100, 1) * MathF.Min(d / DialRadius, 1));
        if (MathF.Abs(angle - 90) < 4 && d > DialRadius * 0.45f)
            colour = Color.LerpUnclamped(colour, InTune, 0.55f);
        colour = Color.LerpUnclamped(colour, Tick, Coverage(d - (DialRadius - 0.07f), edge));
        var nearest = MathF.Round(angle / 10) * 10;
        if (nearest >= -10 && nearest <= 190)
        {
            var major = (int)nearest % 30 == 0;
            var inner = DialRadius - (major ? 0.45f : 0.28f);
            var across = MathF.Abs(MathF.Sin((angle - nearest) * MathF.PI / 180)) * d;
            var width = nearest == 90 ? 0.045f : major ? 0.03f : 0.018f;
            var tick = Coverage(width - across, edge) * Coverage(d - inner, edge) * Coverage(DialRadius - 0.07f - d, edge);
            colour = Color.LerpUnclamped(colour, nearest == 90 ? InTune : Tick, tick);
        }
        return colour.WithAlpha(alpha);
    }

    private static Color NeedleShader(float u, float v)
    {
        var half = 0.5f - 0.38f * u;
        var across = MathF.Abs(v - 0.5f);
        var alpha = Math.Clamp((half - across) * 16, 0, 1);
        return new Color(1, 0.42f - 0.1f * u, 0.2f, alpha);
    }

    private static Color DiscShader(float u, float v)
    {
        var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return Color.White.WithAlpha(Math.Clamp((0.5f - d) * 64, 0, 1));
    }

    private static Color RingShader(float u, float v)
    {
        var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        var alpha = Math.Clamp((0.5f - d) * 96, 0, 1) * Math.Clamp((d - 0.4f) * 96, 0, 1);
        return Color.White.WithAlpha(alpha);
    }

    // How much of a pixel lies on the inner side of an edge at signed distance s (in scene units).
    private static float Coverage(float s, float edge) => Math.Clamp(s / edge + 0.5f, 0, 1);
}

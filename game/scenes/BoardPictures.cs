using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The board's pictures, painted once per run and shared by every load of the scene.</summary>
internal static class BoardPictures
{
    /// <summary>The colours of the fingers: index (red), middle (blue), ring (green), little finger (yellow), thumb (turquoise).</summary>
    public static readonly Color[] FingerColors =
    [
        new(0.95f, 0.42f, 0.42f),
        new(0.42f, 0.63f, 1f),
        new(0.4f, 0.85f, 0.5f),
        new(1f, 0.84f, 0.3f),
        new(0.3f, 0.88f, 0.85f),
    ];

    private static readonly Color Outline = new(0.1f, 0.1f, 0.14f);
    private static readonly Sprite?[] Hands = new Sprite?[4];
    private static Sprite? _body;
    private static Sprite? _triangle;
    private static Sprite? _glow;
    private static Sprite? _wood;
    private static Sprite? _good;
    private static Sprite? _bad;
    private static Sprite? _halo;
    private static Sprite? _edge;

    /// <summary>A marker's body: a white rounded card with a darker rim, tinted by its finger's colour.</summary>
    public static Sprite Body => _body ??= Sprite.Paint("MarkerBody", 116, 160, BodyShader, 200);

    /// <summary>A soft glow round a marker's card, tinted by its renderer (a note played right).</summary>
    public static Sprite Halo => _halo ??= Sprite.Paint("MarkerHalo", 200, 244, HaloShader, 200);

    /// <summary>A thick rim round a marker's card, tinted by its renderer (a note missed).</summary>
    public static Sprite Edge => _edge ??= Sprite.Paint("MarkerEdge", 132, 176, EdgeShader, 200);

    /// <summary>A hand with one finger (0 index to 3 little finger) in its colour.</summary>
    public static Sprite Hand(int finger) => Hands[finger] ??= Sprite.Paint("Hand" + finger, 96, 96, (u, v) => HandShader(u, v, finger), 320);

    /// <summary>The fret-line triangle, pointing down at the string.</summary>
    public static Sprite Triangle => _triangle ??= Sprite.Paint("Triangle", 60, 52, TriangleShader, 200);

    /// <summary>A soft horizontal glow, tinted by its renderer (the string light).</summary>
    public static Sprite Glow => _glow ??= Sprite.Paint("Glow", 256, 32, GlowShader, 100);

    /// <summary>The fretboard's wood.</summary>
    public static Sprite Wood => _wood ??= Sprite.Paint("Wood", 512, 80, WoodShader, 100);

    /// <summary>A green badge with a tick: the last note was played right.</summary>
    public static Sprite GoodHand => _good ??= Sprite.Paint("GoodHand", 64, 64, (u, v) => BadgeShader(u, v, good: true), 64);

    /// <summary>A red badge with a cross: the last note played was not the one due.</summary>
    public static Sprite BadHand => _bad ??= Sprite.Paint("BadHand", 64, 64, (u, v) => BadgeShader(u, v, good: false), 64);

    private static Color BodyShader(float u, float v)
    {
        var d = RoundBox(u - 0.5f, (v - 0.5f) * 160 / 116, 0.5f, 0.5f * 160 / 116, 0.16f);
        var alpha = Cover(-d, 1.5f / 116);
        var rim = Cover(d + 0.045f, 1.5f / 116);
        var shade = 1f - 0.12f * v;
        var c = Color.LerpUnclamped(new Color(shade, shade, shade), new Color(0.55f, 0.55f, 0.6f), rim);
        return c.WithAlpha(alpha);
    }

    // The card's outline grown by a soft band that fades out: brightest at the card's edge.
    private static Color HaloShader(float u, float v)
    {
        var d = RoundBox((u - 0.5f) * 200 / 116, (v - 0.5f) * 244 / 116, 0.5f, 0.5f * 160 / 116, 0.16f);
        var fade = Math.Clamp(1 - d / 0.36f, 0, 1);
        return Color.White.WithAlpha(d < 0 ? 1f : MathF.Sqrt(fade) * fade);
    }

    // A ring just outside the card's rim.
    private static Color EdgeShader(float u, float v)
    {
        var d = RoundBox((u - 0.5f) * 132 / 116, (v - 0.5f) * 176 / 116, 0.5f, 0.5f * 160 / 116, 0.16f);
        var ring = Cover(-(MathF.Abs(d - 0.02f) - 0.045f), 1.5f / 116);
        return Color.White.WithAlpha(ring);
    }

    private static Color HandShader(float u, float v, int finger)
    {
        float x = u, y = 1 - v;
        const float edge = 1.5f / 96;
        const float line = 0.035f;
        var colour = Color.Clear;
        // Palm, thumb, then the four fingers from the index: each drawn over the ones before with its own outline.
        Paint(ref colour, RoundBox(x - 0.5f, y - 0.3f, 0.23f, 0.19f, 0.09f), Color.White);
        Paint(ref colour, Capsule(x, y, 0.3f, 0.3f, 0.1f, 0.52f, 0.065f), Color.White);
        float[] fingerX = [0.33f, 0.46f, 0.59f, 0.71f];
        float[] tipY = [0.82f, 0.9f, 0.86f, 0.75f];
        for (var k = 0; k < 4; k++)
            Paint(ref colour, Capsule(x, y, fingerX[k], 0.42f, fingerX[k], tipY[k], 0.058f), k == finger ? FingerColors[k] : Color.White);
        return colour;

        void Paint(ref Color c, float d, Color fill)
        {
            var outside = Cover(-(d - line), edge);
            if (outside <= 0)
                return;
            var inner = Color.LerpUnclamped(Outline, fill, Cover(-d, edge));
            c = Color.LerpUnclamped(c, inner.WithAlpha(1), outside).WithAlpha(MathF.Max(c.A, outside));
        }
    }

    private static Color TriangleShader(float u, float v)
    {
        var half = 0.5f * (1 - v);
        var d = MathF.Max(MathF.Abs(u - 0.5f) - half * 0.92f, 0.04f - v);
        var alpha = Cover(-d, 1.5f / 60);
        var rim = Cover(d + 0.07f, 1.5f / 60);
        return Color.LerpUnclamped(Color.White, new Color(0.55f, 0.3f, 0.1f), rim).WithAlpha(alpha);
    }

    private static Color GlowShader(float u, float v)
    {
        var across = (v - 0.5f) / 0.24f;
        var along = Smooth(0, 0.06f, u) * Smooth(1, 0.94f, u);
        return Color.White.WithAlpha(MathF.Exp(-across * across) * along);
    }

    private static Color WoodShader(float u, float v)
    {
        var grain = MathF.Sin(u * 90 + 2.2f * MathF.Sin(v * 9 + u * 13) + 1.4f * MathF.Sin(u * 31)) * 0.5f + 0.5f;
        var fine = Hash(u * 512, v * 80) * 0.06f;
        var k = 0.8f + 0.16f * grain + fine;
        return new Color(0.27f * k, 0.17f * k, 0.11f * k);
    }

    private static Color BadgeShader(float u, float v, bool good)
    {
        float x = u, y = 1 - v;
        const float edge = 1.5f / 64;
        var disc = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) - 0.47f;
        var fill = good ? new Color(0.22f, 0.75f, 0.38f) : new Color(0.88f, 0.28f, 0.28f);
        var mark = good
            ? MathF.Min(Capsule(x, y, 0.27f, 0.52f, 0.43f, 0.34f, 0.06f), Capsule(x, y, 0.43f, 0.34f, 0.74f, 0.68f, 0.06f))
            : MathF.Min(Capsule(x, y, 0.31f, 0.31f, 0.69f, 0.69f, 0.06f), Capsule(x, y, 0.31f, 0.69f, 0.69f, 0.31f, 0.06f));
        var c = Color.LerpUnclamped(fill, Color.White, Cover(-mark, edge));
        return c.WithAlpha(Cover(-disc, edge));
    }

    // Signed distance to a box of half sizes (hx, hy) with rounded corners of radius r, centred on the origin.
    private static float RoundBox(float x, float y, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x) - hx + r;
        var qy = MathF.Abs(y) - hy + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // Signed distance to a segment from (ax, ay) to (bx, by) of radius r.
    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        var t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        var ex = px - dx * t;
        var ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    private static float Smooth(float from, float to, float t)
    {
        var k = Math.Clamp((t - from) / (to - from), 0, 1);
        return k * k * (3 - 2 * k);
    }

    private static float Hash(float x, float y)
    {
        var h = MathF.Sin(MathF.Floor(x) * 12.9898f + MathF.Floor(y) * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    // How much of a pixel lies inside at signed inner distance s, given the width of an edge.
    private static float Cover(float s, float edge) => Math.Clamp(s / edge + 0.5f, 0, 1);
}

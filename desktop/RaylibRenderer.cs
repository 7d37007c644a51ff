/*
 * Paints a frame's draw commands with Raylib, scaled into the largest centred 16:9 area of the
 * window. Load runs once, after the window opens and before any text is drawn. Each Render call
 * first recomputes Viewport, from which the mapping helpers turn world units or reference-layout
 * coordinates into window pixels, then hands the commands in list order to Draw. Sprites are
 * uploaded on first use and stay cached by id until Dispose, which needs the graphics context
 * still open.
 */
using System.Numerics;
using Fretline.Platform.Log;
using Fretline.Platform.Ui;
using Raylib_cs;
using EngineColor = Fretline.Platform.Scenes.Color;
using RlColor = Raylib_cs.Color;

namespace Fretline.Desktop;

/// <summary>Draws the engine's draw list into the Raylib window, letterboxed to 16:9.</summary>
internal sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>
    /// Pixels between letters at any text size. Measuring and drawing must both use it, or
    /// alignment and the joins between runs drift.
    /// </summary>
    private const float Spacing = 1f;
    private static readonly string[] FontFolders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF"];

    /// <summary>
    /// Keyed by Sprite.Id. The textures live in GPU memory, so the garbage collector does not free
    /// them; Dispose does.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = [];
    private Font _font;
    private Font _bold;

    /// <summary>When set, the next frame is also saved to this PNG path.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether a frame was saved to <see cref="CapturePath"/>.</summary>
    public bool CaptureWritten { get; private set; }

    /// <summary>The 16:9 area the game draws in, in window pixels.</summary>
    public Rectangle Viewport { get; private set; }

    public void Load()
    {
        // Quads arrive with corners in either winding, for instance when mirrored; with culling
        // on, those facing away would vanish.
        Rlgl.DisableBackfaceCulling();
        var codepoints = Codepoints();
        var regular = FindFont("DejaVuSans.ttf");
        // Without a bold file, bold runs use the regular face. Without the regular file, a bold
        // one is ignored and both fields share the built-in font.
        var bold = FindFont("DejaVuSans-Bold.ttf") ?? regular;
        if (regular != null)
        {
            // Glyphs are rasterised once at 48 pixels and scaled when drawn, so bilinear filtering
            // is set below to smooth them at other sizes.
            _font = Raylib.LoadFontEx(regular, 48, codepoints, codepoints.Length);
            _bold = Raylib.LoadFontEx(bold!, 48, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
        }
        else
        {
            EngineLog.Write("No DejaVu Sans font found; using the built-in bitmap font");
            _font = Raylib.GetFontDefault();
            _bold = _font;
        }
    }

    /// <summary>Maps a window point to the reference layout (1280×720).</summary>
    public Vector2 ToReference(Vector2 window)
    {
        // Undoes the offset and scale of ToWindow using the last rendered Viewport, so a frame
        // must have been rendered first. With a viewport of (0, 60, 1920, 1080), window point
        // (960, 600) becomes (640, 360).
        var v = Viewport;
        var scale = v.Height / Screen.ReferenceHeight;
        return new Vector2((window.X - v.X) / scale, (window.Y - v.Y) / scale);
    }

    public void Render(DrawList list)
    {
        // Comes before any drawing because every coordinate mapping reads Viewport, and the window
        // may have been resized since the last frame.
        UpdateViewport();
        Raylib.BeginDrawing();
        try
        {
            // Black fills the whole window and the background only the viewport, which leaves the
            // letterbox bars black. The scissor then keeps commands out of the bars.
            Raylib.ClearBackground(RlColor.Black);
            var v = Viewport;
            Raylib.DrawRectangleRec(v, ToRl(list.Background));
            Raylib.BeginScissorMode((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height);
            // List order is paint order: a later command covers an earlier one.
            foreach (var c in list.Commands)
                Draw(c);
            Raylib.EndScissorMode();
            // The capture sits after EndScissorMode, which flushes the batched drawing, and before
            // EndDrawing, which swaps the buffers; elsewhere the image could miss part of the
            // frame.
            if (CapturePath != null)
            {
                var image = Raylib.LoadImageFromScreen();
                CaptureWritten = Raylib.ExportImage(image, CapturePath);
                if (!CaptureWritten)
                    EngineLog.Write($"Screenshot could not be written to {CapturePath}");
                else
                    EngineLog.Write($"Screenshot written to {CapturePath}");
                Raylib.UnloadImage(image);
                // One request captures one frame, even if the export failed; CaptureWritten keeps
                // the result.
                CapturePath = null;
            }
        }
        finally
        {
            // Runs even when a command throws, so BeginDrawing is always paired.
            Raylib.EndDrawing();
        }
    }

    private void UpdateViewport()
    {
        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The smaller ratio makes both sides fit. A 1920×1200 window gives min(1.5, 1.67) = 1.5,
        // hence a 1920×1080 viewport with 60-pixel bars above and below.
        var scale = MathF.Min(w / Screen.ReferenceWidth, h / Screen.ReferenceHeight);
        var vw = Screen.ReferenceWidth * scale;
        var vh = Screen.ReferenceHeight * scale;
        Viewport = new Rectangle((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    private float UiScale => Viewport.Height / Screen.ReferenceHeight;

    // Orthographic camera at the origin showing 10 units of height.
    private float PixelsPerUnit => Viewport.Height / 10f;

    /// <summary>
    /// World y points up and window y down, hence the minus. In a 1920×1080 viewport at (0, 60),
    /// one unit is 108 pixels and world (1, 2) lands on (1068, 384).
    /// </summary>
    private Vector2 WorldToWindow(Vector2 p) =>
        new(Viewport.X + Viewport.Width / 2 + p.X * PixelsPerUnit, Viewport.Y + Viewport.Height / 2 - p.Y * PixelsPerUnit);

    private Rectangle ToWindow(RectF r) =>
        new(Viewport.X + r.X * UiScale, Viewport.Y + r.Y * UiScale, r.Width * UiScale, r.Height * UiScale);

    private void Draw(DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.WorldQuad:
                DrawQuad(c);
                break;
            case DrawKind.WorldLine:
                Raylib.DrawLineV(WorldToWindow(c.P0), WorldToWindow(c.P1), ToRl(c.Color));
                break;
            case DrawKind.ScreenRect:
                var rect = ToWindow(c.Rect);
                if (c.Sprite != null)
                {
                    var tex = TextureOf(c.Sprite);
                    // The source rectangle spans the whole texture, so the sprite is stretched to
                    // the target without keeping its proportions; the colour multiplies it as a
                    // tint.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, ToRl(c.Color));
                }
                else
                {
                    Raylib.DrawRectangleRounded(rect, 0.25f, 6, ToRl(c.Color));
                }
                break;
            case DrawKind.ScreenQuad:
                DrawScreenQuad(c);
                break;
            case DrawKind.ScreenText:
                // A text without a size takes 55% of its box's height: a box 40 high at scale 1.5
                // gives 22 × 1.5 = 33 pixels.
                DrawText(c, ToWindow(c.Rect), c.Text.Size > 0 ? c.Text.Size * UiScale : c.Rect.Height * 0.55f * UiScale);
                break;
            case DrawKind.WorldText:
                // P3 and P1 are opposite corners. Minimum and absolute value give a box of
                // positive size even when the quad is mirrored.
                var a = WorldToWindow(c.P3);
                var b = WorldToWindow(c.P1);
                var box = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                DrawText(c, box, (c.Text.Size > 0 ? c.Text.Size : 0.3f) * PixelsPerUnit);
                break;
        }
    }

    private void DrawQuad(DrawCommand c)
    {
        // The default texture is plain white, so a quad without a sprite shows just its colour.
        var id = c.Sprite != null ? TextureOf(c.Sprite).Id : Rlgl.GetTextureIdDefault();
        var color = ToRl(c.Color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Texture row 0 is the top of the image, so P3 is the upper left corner and P0 the lower
        // left of an upright quad.
        Vertex(c.P3, 0, 0);
        Vertex(c.P0, 0, 1);
        Vertex(c.P1, 1, 1);
        Vertex(c.P2, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawScreenQuad(DrawCommand c)
    {
        var color = ToRl(c.Color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Goes round the corners in the opposite direction to DrawQuad, since y points down here.
        // One texture coordinate serves them all because the default texture is uniformly white.
        foreach (var p in (ReadOnlySpan<Vector2>)[c.P0, c.P3, c.P2, c.P1])
        {
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(Viewport.X + p.X * UiScale, Viewport.Y + p.Y * UiScale);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 world, float u, float v)
    {
        var p = WorldToWindow(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(DrawCommand c, Rectangle box, float size)
    {
        var runs = c.Text.Runs;
        if (runs == null || runs.Count == 0)
            return;
        var align = c.Text.Align;
        // The text's size in its own units, while size is in pixels; their ratio scales runs that
        // carry a size. Text size 20 drawn at 30 pixels turns a run size of 10 into 15.
        var ownSize = c.Text.Size > 0 ? c.Text.Size : size;
        var lineCount = 1;
        foreach (var run in runs)
            lineCount += run.Text.AsSpan().Count('\n');
        var firstLine = FirstLineWidth(runs, size, ownSize);
        // Text that takes its size from its box (the immediate-mode controls) is made smaller to fit the box's width.
        // The spacing between letters stays the same at any size, so the width is measured again until it fits.
        var room = box.Width * 0.92f;
        // Sized text is never shrunk. If 19 of 200 pixels are spacing and the room is 100, the
        // widths go 109.5, 101.7, 100.3; four tries come close enough, as the room leaves 8% of
        // the box spare.
        for (var tries = 0; c.Text.Size <= 0 && firstLine > room && tries < 4; tries++)
        {
            size *= room / firstLine;
            ownSize = size;
            firstLine = FirstLineWidth(runs, size, ownSize);
        }
        var lineHeight = size * 1.2f;
        // Centres the block of lines, then each glyph row in its line. Two lines of size 30 in a
        // box 100 high start at (100 − 72) / 2 + 3 = 17.
        var y = box.Y + (box.Height - lineHeight * lineCount) / 2 + (lineHeight - size) / 2;
        var startX = align switch
        {
            TextAlign.Center => box.X + (box.Width - firstLine) / 2,
            TextAlign.Right => box.X + box.Width - firstLine,
            _ => box.X,
        };
        var x = startX;
        foreach (var run in runs)
        {
            var runSize = RunSize(run, size, ownSize);
            var font = run.Bold ? _bold : _font;
            var color = ToRl(run.Color ?? c.Color);
            var parts = run.Text.Split('\n');
            for (var i = 0; i < parts.Length; i++)
            {
                // Each part after the first follows a newline. Moving down before the empty check
                // keeps blank lines; x otherwise carries on from run to run, so runs join on one
                // line.
                if (i > 0)
                {
                    x = box.X;
                    y += lineHeight;
                }
                if (parts[i].Length == 0)
                    continue;
                Raylib.DrawTextEx(font, parts[i], new Vector2(x, y), runSize, Spacing, color);
                x += Raylib.MeasureTextEx(font, parts[i], runSize, Spacing).X;
            }
        }
    }

    /// <summary>
    /// Adds up runs until the first newline, as a line may span several: "Am" followed by "7\nnext"
    /// measures "Am" plus "7".
    /// </summary>
    private float FirstLineWidth(IReadOnlyList<TextRun> runs, float size, float ownSize)
    {
        var width = 0f;
        foreach (var run in runs)
        {
            var end = run.Text.IndexOf('\n');
            width += Measure(run, end < 0 ? run.Text : run.Text[..end], RunSize(run, size, ownSize));
            if (end >= 0)
                break;
        }
        return width;
    }

    private float Measure(TextRun run, string text, float size) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(run.Bold ? _bold : _font, text, size, Spacing).X;

    // A run's own size is given in the text's units; it scales with the text.
    private static float RunSize(TextRun run, float size, float ownSize) => run.Size is { } s ? s * (size / ownSize) : size;

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        // An id already cached returns its first upload, so pixels changed under the same id are
        // not picked up.
        if (_textures.TryGetValue(sprite.Id, out var tex))
            return tex;
        // The pixels need pinning just for the upload, which copies them to the GPU. The image
        // borrows managed memory and must not be passed to UnloadImage.
        fixed (byte* data = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite.Id] = tex;
        return tex;
    }

    /// <summary>
    /// Channels run from 0 to 1; values outside are clamped before the cast, which truncates: 0.5
    /// becomes 127.
    /// </summary>
    private static RlColor ToRl(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private static string? FindFont(string file)
    {
        foreach (var folder in FontFolders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private static int[] Codepoints()
    {
        // Only listed characters get a glyph in the font; others are drawn as a fallback. New
        // interface symbols must be added here: the ranges cover ASCII, accented Latin and
        // Cyrillic, the last list punctuation, music signs, shapes and arrows.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2026, 0x2022, 0x266A, 0x266F, 0x266D, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x25A0, 0x25CF, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var tex in _textures.Values)
            Raylib.UnloadTexture(tex);
        _textures.Clear();
        // Fonts are left to the process's exit: freeing ones loaded with a codepoint list aborts in the native library.
    }
}

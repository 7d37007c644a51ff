/*
 * Turns the scene's sprites and interface elements into one flat list of draw commands, where
 * later entries lie over earlier ones. Build sorts the world items by depth and adds the debug
 * lines, then the screen elements in the order given, and last the immediate commands. Lines and
 * immediate commands are collected between builds by AddLine and AddImmediate. Build empties the
 * lines itself, but the immediate commands stay until ClearImmediate is called, so a second Build
 * without it repeats them.
 */
using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>The draw commands of one frame, rebuilt every frame into reused buffers.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private readonly List<DrawCommand> _immediate = [];
    private readonly List<DrawCommand> _lines = [];
    /// <summary>
    /// Kept between frames and only ever enlarged; just the first n entries belong to the Build in
    /// progress.
    /// </summary>
    private (float Z, int Order, Behaviour Item)[] _sortBuffer = new (float, int, Behaviour)[64];
    private static readonly Comparison<(float Z, int Order, Behaviour Item)> Order = DepthOrder;

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Background colour of the world.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>The four corners of a sprite quad of the given size under a world matrix, projected onto x–y.</summary>
    public static (Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3) ProjectQuad(Matrix4x4 world, Vector2 size)
    {
        // The quad is centred on the local origin. A 2 by 1 quad moved to (5, 3) without rotation
        // has P0 at (4, 2.5) and P2 at (6, 3.5).
        var hx = size.X / 2;
        var hy = size.Y / 2;
        return (Project(new Vector3(-hx, -hy, 0), world), Project(new Vector3(hx, -hy, 0), world),
            Project(new Vector3(hx, hy, 0), world), Project(new Vector3(-hx, hy, 0), world));
    }

    private static Vector2 Project(Vector3 local, Matrix4x4 world)
    {
        var p = Vector3.Transform(local, world);
        // Z is dropped without a perspective divide, so depth affects drawing order but not size.
        return new Vector2(p.X, p.Y);
    }

    internal void AddImmediate(DrawCommand command) => _immediate.Add(command);

    /// <summary>
    /// A line has two ends but the command four corners, so P2 and P3 repeat them in reverse.
    /// </summary>
    internal void AddLine(Vector2 from, Vector2 to, Color color) =>
        _lines.Add(new DrawCommand(DrawKind.WorldLine, from, to, to, from, default, color, null, default));

    internal void ClearImmediate() => _immediate.Clear();

    internal void Build(List<SpriteRenderer> sprites, List<UiElement> ui)
    {
        _commands.Clear();
        var n = 0;
        foreach (var s in sprites)
        {
            if (s.IsActiveAndEnabled && !s.GameObject.IsDestroyed)
                Push(ref n, s);
        }
        foreach (var e in ui)
        {
            // The "or" belongs to the type pattern, so the first two tests hold for images too.
            // Other kinds of element with WorldSpace set get no command, as the screen pass skips
            // them as well.
            if (e.WorldSpace && e.Visible && e is Label or Image)
                Push(ref n, e);
        }
        _sortBuffer.AsSpan(0, n).Sort(Order);
        for (var i = 0; i < n; i++)
        {
            AddWorld(_sortBuffer[i].Item);
            // Clears the reference so that the reused buffer does not keep a removed object in
            // memory.
            _sortBuffer[i].Item = null!;
        }
        _commands.AddRange(_lines);
        _lines.Clear();
        foreach (var e in ui)
        {
            if (!e.WorldSpace && e.Visible)
                AddScreen(e);
        }
        _commands.AddRange(_immediate);
    }

    private void Push(ref int n, Behaviour item)
    {
        if (n == _sortBuffer.Length)
            Array.Resize(ref _sortBuffer, n * 2);
        // Depth is read once here, so the sort compares plain numbers and does not go through the
        // transform again.
        _sortBuffer[n++] = (item.Transform.Position.Z, item.CreationIndex, item);
    }

    private void AddWorld(Behaviour item)
    {
        var world = item.Transform.LocalToWorld;
        switch (item)
        {
            case SpriteRenderer s:
                {
                    // A renderer without a sprite still gives a quad, one unit on each side before
                    // the world matrix.
                    var size = s.Sprite?.WorldSize ?? Vector2.One;
                    var (p0, p1, p2, p3) = ProjectQuad(world, size);
                    _commands.Add(new DrawCommand(DrawKind.WorldQuad, p0, p1, p2, p3, default, s.Color, s.Sprite, default));
                    break;
                }
            case Image image:
                {
                    var (p0, p1, p2, p3) = ProjectQuad(world, image.WorldSize);
                    _commands.Add(new DrawCommand(DrawKind.WorldQuad, p0, p1, p2, p3, default, image.Color, image.Sprite, default));
                    break;
                }
            case Label label:
                {
                    var (p0, p1, p2, p3) = ProjectQuad(world, label.WorldSize);
                    _commands.Add(new DrawCommand(DrawKind.WorldText, p0, p1, p2, p3, default, label.Color, null, StyleOf(label)));
                    break;
                }
        }
    }

    private void AddScreen(UiElement e)
    {
        switch (e)
        {
            case Image image:
                _commands.Add(Screen(image.Rect, image.Color, image.Sprite));
                break;
            case Button button:
                // A disabled button keeps its colour at half its alpha, such as 0.36 for 0.72.
                var tint = button.Interactable ? button.Background : button.Background.WithAlpha(button.Background.A * 0.5f);
                _commands.Add(Screen(button.Rect, tint, null));
                break;
            case Slider slider:
                var r = slider.Rect;
                // The track is the middle fifth of the height: for Y 100 and Height 20 it starts
                // at 108 and is 4 high.
                _commands.Add(Screen(new RectF(r.X, r.Y + r.Height * 0.4f, r.Width, r.Height * 0.2f), new Color(0.35f, 0.37f, 0.45f), null));
                // The knob is centred on the value. With X 10, Width 200, Height 20 and a value of
                // 0.5, x is 110 and the knob spans 104 to 116; at either end it sticks out of the
                // rectangle by 0.3 of the height.
                var x = r.X + r.Width * slider.NormalizedValue;
                _commands.Add(Screen(new RectF(x - r.Height * 0.3f, r.Y, r.Height * 0.6f, r.Height), new Color(0.85f, 0.87f, 0.95f), null));
                break;
            case Shapes shapes:
                // By index: a foreach over the read-only list would box its enumerator in every frame.
                var quads = shapes.Quads;
                for (int i = 0; i < quads.Count; i++)
                {
                    var q = quads[i];
                    _commands.Add(new DrawCommand(DrawKind.ScreenQuad, q.P0, q.P1, q.P2, q.P3, default, q.Color, null, default));
                }
                break;
            case Label label:
                _commands.Add(new DrawCommand(DrawKind.ScreenText, default, default, default, default, label.Rect, label.Color, null, StyleOf(label)));
                break;
        }
    }

    private static DrawCommand Screen(RectF rect, Color color, Sprite? sprite) =>
        new(DrawKind.ScreenRect, default, default, default, default, rect, color, sprite, default);

    private static TextStyle StyleOf(Label label) => new(label.Runs, label.FontSize, label.Align);

    // Farther (larger z) first; creation order among equals.
    private static int DepthOrder((float Z, int Order, Behaviour Item) a, (float Z, int Order, Behaviour Item) b)
    {
        // Comparing b with a puts larger z first: 5 comes before 1. The sort is not stable, so
        // without the tie-break items at equal depth could swap places between frames.
        var byZ = b.Z.CompareTo(a.Z);
        return byZ != 0 ? byZ : a.Order.CompareTo(b.Order);
    }
}

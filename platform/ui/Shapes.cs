using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>
/// A picture of filled quads on the screen (plots, meters, markers) that its owner redraws when it changes; the
/// quads are kept in one list that keeps its room, so a redraw allocates nothing once it has grown.
/// </summary>
public sealed class Shapes : UiElement
{
    private List<ScreenQuad> _quads = [];

    /// <summary>The quads in drawing order.</summary>
    public IReadOnlyList<ScreenQuad> Quads => _quads;

    /// <summary>Removes every quad.</summary>
    public void Clear() => _quads.Clear();

    /// <summary>Adds a quad with corners in reference pixels.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color) => _quads.Add(new ScreenQuad(p0, p1, p2, p3, color));

    /// <summary>Adds a filled rectangle in reference pixels.</summary>
    public void FillRect(RectF rect, Color color) =>
        Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y),
            new Vector2(rect.X + rect.Width, rect.Y + rect.Height), new Vector2(rect.X, rect.Y + rect.Height), color);

    /// <summary>Adds a straight line between two points, a width in reference pixels across.</summary>
    public void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        var along = to - from;
        var length = along.Length();
        if (!(length > 0))
            return;
        var across = new Vector2(-along.Y, along.X) * (width / 2 / length);
        Quad(from - across, to - across, to + across, from + across, color);
    }

    // A clone draws its own copy of the picture.
    internal override void OnClonedFrom(Behaviour source) => _quads = [.. _quads];
}

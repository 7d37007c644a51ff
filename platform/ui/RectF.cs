using System.Numerics;

namespace Fretline.Platform.Ui;

/// <summary>A rectangle on the screen in reference pixels (1280×720, origin at the top left).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Whether the point lies inside (the left and top edges count).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>Development aids drawn for one frame in the world.</summary>
public static class DebugDraw
{
    /// <summary>Draws a line between two world points for the current frame.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color) =>
        GameEngine.Current?.Draw.AddLine(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), color);
}

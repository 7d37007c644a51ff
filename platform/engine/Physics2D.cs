using System.Numerics;
using Fretline.Platform.Physics2D;

namespace Fretline.Platform.Engine;

/// <summary>2D queries on the current engine's scene.</summary>
public static class Physics2D
{
    /// <summary>The layer that queries leave out unless told otherwise.</summary>
    public const int IgnoreRaycastLayer = RaycastLayers.IgnoreRaycast;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = RaycastLayers.Default;

    /// <summary>The first live collider containing the point (earliest created first), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        GameEngine.Require().Physics.OverlapPoint(point, layerMask);

    /// <summary>The nearest collider along the ray; a zero direction queries the origin point.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        GameEngine.Require().Physics.Raycast(origin, direction, distance, layerMask);
}

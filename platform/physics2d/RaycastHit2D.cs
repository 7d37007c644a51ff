using System.Numerics;

namespace Fretline.Platform.Physics2D;

/// <summary>The result of a 2D ray cast: the collider hit (null for none), the point and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    /// <summary>True when a collider was hit.</summary>
    public bool Hit => Collider != null;
}

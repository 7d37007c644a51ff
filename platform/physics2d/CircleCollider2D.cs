/*
 * Measures point and ray tests from the world centre with a single world radius, even where the
 * scale differs by axis.
 */
using System.Numerics;

namespace Fretline.Platform.Physics2D;

/// <summary>A circle collider; its radius scales with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Vector4 Bounds()
    {
        var c = WorldCenter;
        var r = WorldRadius;
        return new Vector4(c.X - r, c.Y - r, c.X + r, c.Y + r);
    }

    public override bool Contains(Vector2 point)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter) <= r * r;
    }

    public override float RayDistance(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var m = origin - c;
        var cc = Vector2.Dot(m, m) - r * r;
        // An origin inside or on the circle is a hit at distance 0.
        if (cc <= 0)
            return 0;
        var b = Vector2.Dot(m, direction);
        // From outside, a positive `b` means the ray heads away from the centre.
        if (b > 0)
            return -1;
        // With a unit direction the quadratic's leading factor is 1. Radius 1 at (5, 0), seen from
        // (0, 0) along +x, gives `cc` 24, `b` -5, `disc` 1 and a distance of 4.
        var disc = b * b - cc;
        if (disc < 0)
            return -1;
        var t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : -1;
    }
}

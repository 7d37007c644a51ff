/*
 * Derives the world-space rectangle of a box from its centre, size and scale, and answers both
 * point and ray tests from that rectangle alone.
 */
using System.Numerics;

namespace Fretline.Platform.Physics2D;

/// <summary>An axis-aligned box collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    public override Vector4 Bounds()
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        // The absolute value keeps min at or below max under a mirrored scale: size 2 at scale -3
        // gives a half-width of 3.
        var hx = MathF.Abs(_size.X * s.X) * 0.5f;
        var hy = MathF.Abs(_size.Y * s.Y) * 0.5f;
        return new Vector4(c.X - hx, c.Y - hy, c.X + hx, c.Y + hy);
    }

    public override bool Contains(Vector2 point)
    {
        var b = Bounds();
        return point.X >= b.X && point.X <= b.Z && point.Y >= b.Y && point.Y <= b.W;
    }

    public override float RayDistance(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var b = Bounds();
        var tMin = 0f;
        var tMax = maxDistance;
        if (!Slab(origin.X, direction.X, b.X, b.Z, ref tMin, ref tMax) || !Slab(origin.Y, direction.Y, b.Y, b.W, ref tMin, ref tMax))
            return -1;
        return tMin;
    }

    /// <summary>
    /// Narrows the ray's interval to the part between two parallel edges. Origin 6, direction -1
    /// and edges 2 and 5 give 4 and 1, swapped to enter at 1 and leave at 4; an origin between the
    /// edges leaves `tMin` as it was.
    /// </summary>
    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}

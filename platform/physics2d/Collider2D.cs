using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Physics2D;

/// <summary>A 2D collider in the x–y plane; its size follows the object's scale, its rotation is ignored.</summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;

    internal int Index = -1;
    internal bool MoveQueued;

    // The physics world of the scene, set when the collider joins it; null on templates.
    internal Physics2DWorld? Physics;
    private bool _isTrigger;

    /// <summary>Centre offset from the object's position, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Changed();
        }
    }

    /// <summary>A trigger reports contacts instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The world-space centre of the collider.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + _offset.X * s.X, p.Y + _offset.Y * s.Y);
        }
    }

    /// <summary>Whether the collider takes part in queries and contacts now.</summary>
    public bool IsLive => IsActiveAndEnabled && !GameObject.IsDestroyed;

    /// <summary>The world-space bounding box as (min x, min y, max x, max y).</summary>
    public abstract Vector4 Bounds();

    /// <summary>Whether the world point lies inside the collider (the boundary counts as inside).</summary>
    public abstract bool Contains(Vector2 point);

    /// <summary>Distance along a ray (unit direction) to the collider, or -1 when the ray misses it.</summary>
    public abstract float RayDistance(Vector2 origin, Vector2 direction, float maxDistance);

    protected void Changed()
    {
        Physics?.MarkMoved();
    }
}

/*
 * Keeps the collider list and answers queries on it, with a uniform grid over cached bounds to
 * speed up point queries. Changes only set `_dirty` or queue a collider in `_moved`; the work
 * waits until `OverlapPoint` calls `Refresh`, which either patches the cache or rebuilds the grid.
 * Ray casts and trigger steps scan the list and compute geometry afresh, so they do not depend on
 * that cache. A collider's position in `_colliders` ties the cached arrays together and also
 * settles ties, so the list must keep its order.
 */
using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Physics2D;

/// <summary>
/// The colliders of one engine, point and ray queries and trigger contacts.
/// Among several hits a ray reports the nearest along the ray; at equal distance, and for point
/// queries, the collider created first wins.
/// </summary>
public sealed class Physics2DWorld
{
    private const int MaxGridSide = 256;
    /// <summary>
    /// A collider covering more cells than this goes to `_oversized` instead of being written into
    /// each cell.
    /// </summary>
    private const int OversizedCells = 64;

    /// <summary>
    /// Every point query walks the whole loose list, so a longer one than this triggers a rebuild.
    /// </summary>
    private const int MaxLoose = 32;

    private readonly List<Collider2D> _colliders = [];
    private bool _dirty = true;

    // Colliders moved since their bounds were cached; ones that left their grid cells are checked one by one until the next rebuild.
    private readonly List<Collider2D> _moved = [];
    private readonly List<int> _loose = [];
    private bool[] _isLoose = [];
    /// <summary>
    /// The cell range each collider had at the last rebuild; a moved collider is compared with it
    /// to see whether its grid entries still hold.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1)[] _cells = [];

    // Cached geometry, indexed like _colliders; valid while !_dirty.
    private Vector4[] _bounds = [];
    /// <summary>
    /// The items of cell c are `_cellItems` from `_cellStart[c]` up to, but not including,
    /// `_cellStart[c + 1]`.
    /// </summary>
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int[] _cellFill = [];
    private readonly List<int> _oversized = [];
    private float _gridX, _gridY, _cell = 1;
    private int _cols, _rows;

    /// <summary>
    /// Pairs touching in the current and the previous trigger step, as keys built from two creation
    /// indexes.
    /// </summary>
    private HashSet<long> _contacts = [];
    private HashSet<long> _previousContacts = [];

    /// <summary>Number of colliders in the scene.</summary>
    public int ColliderCount => _colliders.Count;

    internal void MarkMoved() => _dirty = true;

    internal void Moved(GameObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Collider2D collider && !collider.MoveQueued && !collider.IsRemoved)
            {
                // The flag keeps a collider that moves several times between refreshes in the
                // queue once.
                collider.MoveQueued = true;
                _moved.Add(collider);
            }
        }
    }

    internal void BeginFrame()
    {
        // Loose colliders are folded back into the grid by the first point query after this.
        if (_loose.Count > 0)
            _dirty = true;
    }

    internal void Add(Collider2D collider)
    {
        collider.Physics = this;
        _colliders.Add(collider);
        _dirty = true;
    }

    internal void RemoveGone()
    {
        var removed = _colliders.RemoveAll(static c => c.IsRemoved);
        // Removal shifts the later colliders down, so their `Index` and the cached arrays no
        // longer match the list.
        if (removed > 0)
            _dirty = true;
    }

    internal void Clear()
    {
        _colliders.Clear();
        _contacts.Clear();
        _previousContacts.Clear();
        _dirty = true;
    }

    /// <summary>The first live collider on the layers of the mask that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = RaycastLayers.Default)
    {
        if (_colliders.Count == 0)
            return null;
        Refresh();
        var best = int.MaxValue;
        if (_cols > 0)
        {
            var cx = (int)MathF.Floor((point.X - _gridX) / _cell);
            var cy = (int)MathF.Floor((point.Y - _gridY) / _cell);
            if (cx >= 0 && cy >= 0 && cx < _cols && cy < _rows)
            {
                var cell = cy * _cols + cx;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var item = _cellItems[k];
                    // A loose collider's cell entries are out of date; it is tested through
                    // `_loose` below.
                    if (!_isLoose[item])
                        best = Better(item, best, point, layerMask);
                }
            }
        }
        foreach (var i in _oversized)
            best = Better(i, best, point, layerMask);
        foreach (var i in _loose)
            best = Better(i, best, point, layerMask);
        return best == int.MaxValue ? null : _colliders[best];
    }

    /// <summary>
    /// Casts a ray from the origin along the direction; a zero direction is a point query at the origin.
    /// Returns the nearest live collider on the mask's layers within the distance.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = RaycastLayers.Default)
    {
        // A length below 1e-10 cannot give a dependable direction, so it counts as zero.
        if (direction.LengthSquared() < 1e-20f)
        {
            var found = OverlapPoint(origin, layerMask);
            return new RaycastHit2D(found, origin, 0);
        }
        var dir = Vector2.Normalize(direction);
        Collider2D? hit = null;
        var nearest = float.PositiveInfinity;
        // `RayDistance` reads the current transform, so no `Refresh` is needed here.
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask))
                continue;
            var t = c.RayDistance(origin, dir, distance);
            // Colliders are kept in creation order, so a strict comparison keeps the earliest on ties.
            if (t >= 0 && t < nearest)
            {
                nearest = t;
                hit = c;
            }
        }
        return hit == null ? default : new RaycastHit2D(hit, origin + dir * nearest, nearest);
    }

    /// <summary>Finds new contacts of trigger colliders and reports each once, to both objects.</summary>
    internal void StepTriggers(Action<GameObject, Collider2D> report)
    {
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        // After the swap this set holds the step before last; clearing it reuses its storage.
        _contacts.Clear();
        // The count is fixed up front, so colliders added by a `report` callback wait for the next
        // step.
        var count = _colliders.Count;
        for (var i = 0; i < count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || !trigger.IsLive)
                continue;
            var tb = trigger.Bounds();
            for (var j = 0; j < count; j++)
            {
                var other = _colliders[j];
                // Both are checked again for each pair because an earlier `report` may have
                // switched either one off.
                if (j == i || other.GameObject == trigger.GameObject || !other.IsLive || !trigger.IsLive)
                    continue;
                if (!Overlaps(trigger, tb, other))
                    continue;
                var a = Math.Min(trigger.CreationIndex, other.CreationIndex);
                var b = Math.Max(trigger.CreationIndex, other.CreationIndex);
                // The smaller index takes the high half, so the key is the same from either side:
                // 7 and 3 give 3 in the high half and 7 in the low. Two triggers touching each
                // other are thus reported once, and a pair already touching in the last step is
                // not reported again.
                var key = ((long)a << 32) | (uint)b;
                if (!_contacts.Add(key) || _previousContacts.Contains(key))
                    continue;
                report(trigger.GameObject, other);
                report(other.GameObject, trigger);
            }
        }
    }

    /// <summary>
    /// Compares bounds first, which settles box against box, then refines when a circle is
    /// involved. Touching edges count as overlap.
    /// </summary>
    private static bool Overlaps(Collider2D a, Vector4 ab, Collider2D b)
    {
        var bb = b.Bounds();
        if (ab.X > bb.Z || bb.X > ab.Z || ab.Y > bb.W || bb.Y > ab.W)
            return false;
        var circle = a as CircleCollider2D ?? b as CircleCollider2D;
        if (circle == null)
            return true;
        var other = circle == a ? b : a;
        if (other is CircleCollider2D c2)
        {
            var r = circle.WorldRadius + c2.WorldRadius;
            return Vector2.DistanceSquared(circle.WorldCenter, c2.WorldCenter) <= r * r;
        }
        var box = other.Bounds();
        var center = circle.WorldCenter;
        // The point of the box closest to the circle's centre. For a centre at (0, 0), radius 1
        // and a box from (0.8, 0.8) to (2, 2), the bounds overlap, but the squared distance 1.28
        // exceeds 1, so there is no contact.
        var nearest = new Vector2(Math.Clamp(center.X, box.X, box.Z), Math.Clamp(center.Y, box.Y, box.W));
        return Vector2.DistanceSquared(nearest, center) <= circle.WorldRadius * circle.WorldRadius;
    }

    /// <summary>
    /// Returns the lower of `best` and `index` if the collider at `index` is hit. Since lower means
    /// created earlier, the order in which cells and lists are searched does not matter, and
    /// testing a collider twice is harmless.
    /// </summary>
    private int Better(int index, int best, Vector2 point, int layerMask)
    {
        if (index >= best)
            return best;
        var b = _bounds[index];
        if (point.X < b.X || point.X > b.Z || point.Y < b.Y || point.Y > b.W)
            return best;
        var c = _colliders[index];
        if (!Eligible(c, layerMask))
            return best;
        // A box fills its bounds, but a circle leaves the corners empty and needs the exact test.
        if (c is CircleCollider2D && !c.Contains(point))
            return best;
        return index;
    }

    /// <summary>
    /// Layer and live state are read at query time, so changing them needs no rebuild.
    /// </summary>
    private static bool Eligible(Collider2D c, int layerMask) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && c.IsLive;

    private void Refresh()
    {
        // Patching needs an existing grid; with none, any queued move forces a rebuild.
        // `UpdateMoved` may itself set `_dirty`, so the rebuild check comes after it.
        if (!_dirty && _cols > 0)
            UpdateMoved();
        else if (_moved.Count > 0)
            _dirty = true;
        if (_dirty || _loose.Count > MaxLoose)
            Rebuild();
    }

    private void UpdateMoved()
    {
        foreach (var c in _moved)
        {
            c.MoveQueued = false;
            var i = c.Index;
            // A collider that does not hold its recorded slot cannot be patched. The loop goes on
            // so that the remaining queue flags are still reset.
            if (i < 0 || i >= _colliders.Count || _colliders[i] != c)
            {
                _dirty = true;
                continue;
            }
            var b = Sanitize(c.Bounds());
            // The bounds are refreshed even when the cells stay the same, because `Better` tests
            // against them.
            _bounds[i] = b;
            if (!_isLoose[i] && CellsOf(b) != _cells[i])
            {
                _isLoose[i] = true;
                _loose.Add(i);
            }
        }
        _moved.Clear();
    }

    /// <summary>
    /// Marks all four values as NaN if their sum is not finite, so callers need to check only X.
    /// </summary>
    private static Vector4 Sanitize(Vector4 b) => float.IsFinite(b.X + b.Y + b.Z + b.W) ? b : new Vector4(float.NaN);

    private (int, int, int, int) CellsOf(Vector4 b)
    {
        // No real range equals this one, so a collider that later gets finite bounds is seen as
        // having changed cells.
        if (float.IsNaN(b.X))
            return (-1, -1, -1, -1);
        // With the grid at 0 and cells of 10, bounds from 12 to 35 cover columns 1 to 3. Clamping
        // keeps the indexes inside the arrays.
        return (Math.Clamp((int)MathF.Floor((b.X - _gridX) / _cell), 0, _cols - 1),
            Math.Clamp((int)MathF.Floor((b.Y - _gridY) / _cell), 0, _rows - 1),
            Math.Clamp((int)MathF.Floor((b.Z - _gridX) / _cell), 0, _cols - 1),
            Math.Clamp((int)MathF.Floor((b.W - _gridY) / _cell), 0, _rows - 1));
    }

    private void Rebuild()
    {
        _dirty = false;
        foreach (var c in _moved)
            c.MoveQueued = false;
        _moved.Clear();
        _loose.Clear();
        var n = _colliders.Count;
        if (_bounds.Length < n)
        {
            var size = Math.Max(n, _bounds.Length * 2);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _cells, size);
            Array.Resize(ref _isLoose, size);
        }
        Array.Clear(_isLoose, 0, n);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            _colliders[i].Index = i;
            var b = Sanitize(_colliders[i].Bounds());
            _bounds[i] = b;
            if (float.IsNaN(b.X))
                continue;
            x0 = MathF.Min(x0, b.X);
            y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.Z);
            y1 = MathF.Max(y1, b.W);
        }
        _oversized.Clear();
        // Still inverted means no collider had finite bounds; zero columns make `OverlapPoint`
        // skip the grid.
        if (x0 > x1)
        {
            _cols = _rows = 0;
            return;
        }
        // The floor keeps the cell size above zero when all bounds share one line or point.
        var w = MathF.Max(x1 - x0, 1e-3f);
        var h = MathF.Max(y1 - y0, 1e-3f);
        // About one collider per cell, but never more cells than the cap allows.
        _cell = MathF.Max(MathF.Sqrt(w * h / Math.Max(n, 1)), MathF.Max(w, h) / MaxGridSide);
        // The extra cell takes bounds lying on the far edge. For 25 colliders over 100 by 25 the
        // cell is 10, giving 11 columns and 4 rows; x = 100 falls in column 10, the last.
        _cols = Math.Max(1, (int)MathF.Ceiling(w / _cell) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling(h / _cell) + 1);
        _gridX = x0;
        _gridY = y0;
        var cells = _cols * _rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        if (_cellFill.Length < cells)
            _cellFill = new int[Math.Max(cells, _cellFill.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        // The first pass counts the items of each cell and fills `_cells` and `_oversized`; the
        // second, below, writes the items.
        for (var i = 0; i < n; i++)
            ForCells(i, count: true);
        var total = 0;
        for (var c = 0; c < cells; c++)
        {
            // Turns counts into start offsets: counts 2, 0, 3 become 0, 2, 2, with 5 as the end
            // mark. `_cellFill` gets a copy because the second pass advances it while `_cellStart`
            // must stay put.
            var k = _cellStart[c];
            _cellStart[c] = total;
            _cellFill[c] = total;
            total += k;
        }
        _cellStart[cells] = total;
        if (_cellItems.Length < total)
            _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        for (var i = 0; i < n; i++)
            ForCells(i, count: false);
    }

    /// <summary>
    /// Both passes must visit the same cells, or the items would not fit the space counted for
    /// them.
    /// </summary>
    private void ForCells(int i, bool count)
    {
        var b = _bounds[i];
        var (cx0, cy0, cx1, cy1) = _cells[i] = CellsOf(b);
        if (float.IsNaN(b.X))
            return;
        // A span of 8 by 8 cells still goes into the grid; 9 by 8 makes 72 and is oversized. It is
        // listed only in the counting pass, so it appears once.
        if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) > OversizedCells)
        {
            if (count)
                _oversized.Add(i);
            return;
        }
        for (var y = cy0; y <= cy1; y++)
        {
            for (var x = cx0; x <= cx1; x++)
            {
                var cell = y * _cols + x;
                if (count)
                    _cellStart[cell]++;
                else
                    _cellItems[_cellFill[cell]++] = i;
            }
        }
    }
}

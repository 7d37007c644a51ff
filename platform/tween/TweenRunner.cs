/*
 * Animates scale, height and colours by writing an interpolated value to each target when Advance
 * runs. Create rents a pooled record, resets it and lists its slot in _active; the handle it
 * returns finds the record again through Get. Ending a tween only clears Alive, and Advance then
 * drops the slot from _active and releases the record. Release is reached only through that list,
 * so a rented slot has to stay in it until then.
 */
using System.Numerics;
using Fretline.Platform.Pooling;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Tween;

/// <summary>Advances the tweens of one engine; records are pooled, so a running tween allocates nothing.</summary>
public sealed class TweenRunner
{
    internal enum Kind
    {
        Scale,
        MoveY,
        SpriteColor,
        LabelColor,
    }

    internal sealed class Record
    {
        public Kind Kind;
        public Transform? Transform;
        public SpriteRenderer? Sprite;
        public Label? Label;
        public GameObject Target = null!;
        /// <summary>
        /// Scale uses X, Y and Z, MoveY holds its height in X, and both colour kinds use all four.
        /// </summary>
        public Vector4 From;
        public Vector4 To;
        public float Duration;
        public double Elapsed;
        public Ease Ease;
        public int Loops;
        public LoopType LoopType;
        public bool Unscaled;
        public int Loop;
        public bool Alive;
    }

    private readonly GameClock _clock;
    private readonly SlotPool<Record> _slots = new();
    private readonly List<int> _active = [];

    internal TweenRunner(GameClock clock) => _clock = clock;

    /// <summary>Number of tweens running.</summary>
    public int RunningCount => _active.Count;

    internal Record? Get(int slot, int generation)
    {
        // Records are reused, so the generation keeps an old handle from reaching the tween that
        // now has its slot; the Alive test below also refuses one killed but not yet released.
        if (!_slots.IsCurrent(slot, generation))
            return null;
        var r = _slots[slot];
        return r.Alive ? r : null;
    }

    internal TweenHandle Create(Kind kind, GameObject target, Vector4 from, Vector4 to, float duration, SpriteRenderer? sprite = null, Label? label = null)
    {
        var slot = _slots.Rent();
        var r = _slots[slot];
        r.Kind = kind;
        r.Target = target;
        r.Transform = target.Transform;
        r.Sprite = sprite;
        r.Label = label;
        r.From = from;
        r.To = to;
        r.Duration = MathF.Max(duration, 0);
        r.Elapsed = 0;
        r.Ease = Ease.OutQuad;
        r.Loops = 1;
        r.LoopType = LoopType.Restart;
        r.Unscaled = false;
        r.Loop = 0;
        r.Alive = true;
        _active.Add(slot);
        return new TweenHandle(this, slot, _slots.GenerationOf(slot));
    }

    /// <summary>
    /// Leaves _active untouched, so a kill while Advance walks the list cannot shift its entries.
    /// </summary>
    internal void Kill(Record r) => r.Alive = false;

    internal void Clear()
    {
        foreach (var slot in _active)
            Release(slot);
        _active.Clear();
    }

    /// <summary>Advances every tween by the frame's game time (or real time for unscaled ones).</summary>
    internal void Advance()
    {
        // Compacts in place, in order: kept never passes i, so no unread entry is overwritten.
        // With slots 4, 7, 9 and 7 ended, the list becomes 4, 9, 9 and the last entry is cut.
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var slot = _active[i];
            var r = _slots[slot];
            // Tested before Step, which would otherwise write to a target that is gone.
            if (r.Alive && (r.Target.IsDestroyed || r.Target.IsGone))
                r.Alive = false;
            if (r.Alive)
                Step(r, r.Unscaled ? _clock.UnscaledDeltaTime : _clock.FrameDeltaTime);
            if (r.Alive)
                _active[kept++] = slot;
            else
                Release(slot);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private void Release(int slot)
    {
        var r = _slots[slot];
        r.Alive = false;
        r.Target = null!;
        r.Transform = null;
        r.Sprite = null;
        r.Label = null;
        _slots.Retire(slot);
        _slots.Return(slot);
    }

    private static void Step(Record r, float dt)
    {
        r.Elapsed += dt;
        // One long frame may finish several loops. With Duration 0.5, Elapsed 1.2 and Loops 3, two
        // passes leave Loop 2 and Elapsed 0.2, so t is 0.4.
        while (r.Elapsed >= r.Duration)
        {
            // Zero counts as one loop; a negative number never meets the end test below.
            var loops = r.Loops == 0 ? 1 : r.Loops;
            if (loops > 0 && r.Loop + 1 >= loops)
            {
                Apply(r, EndValue(r));
                r.Alive = false;
                return;
            }
            r.Loop++;
            r.Elapsed -= r.Duration;
            if (r.LoopType == LoopType.Incremental)
            {
                // A change from 2 to 5 goes on as 5 to 8.
                var change = r.To - r.From;
                r.From = r.To;
                r.To += change;
            }
            if (r.Duration <= 0)
            {
                // A zero-length tween that loops forever would never leave this loop.
                Apply(r, EndValue(r));
                return;
            }
        }
        var t = (float)(r.Elapsed / r.Duration);
        var backwards = r.LoopType == LoopType.Yoyo && (r.Loop & 1) == 1;
        var e = Easing.Apply(r.Ease, backwards ? 1 - t : t);
        Apply(r, r.From + (r.To - r.From) * e);
    }

    /// <summary>
    /// Odd Yoyo loops run backwards, so two loops from 0 to 1 finish with Loop at 1 and the value
    /// back at 0.
    /// </summary>
    private static Vector4 EndValue(Record r) =>
        r.LoopType == LoopType.Yoyo && (r.Loop & 1) == 1 ? r.From : r.To;

    private static void Apply(Record r, Vector4 v)
    {
        switch (r.Kind)
        {
            case Kind.Scale:
                r.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.MoveY:
                var p = r.Transform!.Position;
                r.Transform.Position = p with { Y = v.X };
                break;
            case Kind.SpriteColor:
                r.Sprite!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case Kind.LabelColor:
                r.Label!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
        }
    }
}

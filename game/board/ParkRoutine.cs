using System.Collections;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Game.Board;

/// <summary>A marker's delayed park of a shared object: waits, then parks the object unless a marker moved it since. Reused, so playing allocates nothing.</summary>
internal sealed class ParkRoutine : IEnumerator
{
    private readonly NoteData _owner;
    private GameObject? _target;
    private float _delay;
    private int _stamp;
    private int _step;

    public ParkRoutine(NoteData owner) => _owner = owner;

    public object? Current { get; private set; }

    /// <summary>True while the routine has not finished.</summary>
    public bool Busy => _step == 1;

    /// <summary>Sets the routine up for an object, a wait in seconds of game time and the object's stamp at its placement.</summary>
    public ParkRoutine For(GameObject target, float delay, int stamp)
    {
        _target = target;
        _delay = delay;
        _stamp = stamp;
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = Wait.Seconds(_delay);
                return true;
            case 1:
                _step = 2;
                Current = null;
                _owner.ParkUnlessMoved(_target!, _stamp);
                _target = null;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}

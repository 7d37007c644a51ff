using System.Collections;
using System.Numerics;
using Fretline.Platform.Time;

namespace Fretline.Game.Board;

/// <summary>A delayed park of a shared object: waits, then parks the object unless a marker moved it since. Reused, so playing allocates nothing.</summary>
internal sealed class ParkRoutine : IEnumerator
{
    private readonly PlacementStamp _owner;
    private Vector3 _parking;
    private float _delay;
    private int _stamp;
    private int _step = 2;

    public ParkRoutine(PlacementStamp owner) => _owner = owner;

    public object? Current { get; private set; }

    /// <summary>True while the routine has not finished.</summary>
    public bool Busy => _step < 2;

    /// <summary>Sets the routine up for a wait in seconds of game time, the object's stamp at its placement and where it parks.</summary>
    public ParkRoutine For(float delay, int stamp, Vector3 parking)
    {
        _delay = delay;
        _stamp = stamp;
        _parking = parking;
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
                _owner.ParkUnlessMoved(_stamp, _parking);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}

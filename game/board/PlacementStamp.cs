using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Tween;

namespace Fretline.Game.Board;

/// <summary>
/// Counts how often the markers moved a shared board object (a finger, the triangle, the ray finger, the light),
/// so a park a marker scheduled for its own placement leaves alone a placement made after it. The parks run on the
/// shared object itself, so a marker that leaves the board before its note has ended still has its cue put away.
/// </summary>
public sealed class PlacementStamp : Behaviour
{
    private readonly List<ParkRoutine> _parks = [];

    // Enough parks for the cues of a few notes in flight, made before the song so playing allocates nothing.
    private const int ParksMade = 4;

    /// <summary>Moves by markers so far.</summary>
    public int Count { get; private set; }

    /// <summary>The drop of the object started with its last placement, stopped by the next one.</summary>
    internal TweenHandle Drop { get; set; }

    /// <summary>The stamp of a shared object, added to it the first time a marker moves it.</summary>
    public static PlacementStamp Of(GameObject obj) => obj.GetComponent<PlacementStamp>() ?? obj.AddComponent<PlacementStamp>();

    protected override void Awake()
    {
        for (var i = 0; i < ParksMade; i++)
            _parks.Add(new ParkRoutine(this));
    }

    /// <summary>Notes a move and stops the drop of the placement before; returns the new count.</summary>
    internal int Moved()
    {
        Drop.Kill();
        Drop = default;
        return ++Count;
    }

    /// <summary>After a wait in seconds of game time, puts the object at its parking place unless a marker moved it after the move of that stamp.</summary>
    internal void ParkAfter(float seconds, int stamp, Vector3 parking)
    {
        foreach (var park in _parks)
        {
            if (!park.Busy)
            {
                StartCoroutine(park.For(seconds, stamp, parking));
                return;
            }
        }
        var extra = new ParkRoutine(this);
        _parks.Add(extra);
        StartCoroutine(extra.For(seconds, stamp, parking));
    }

    /// <summary>Parks the object unless a marker moved it after the move of that stamp.</summary>
    internal void ParkUnlessMoved(int stamp, Vector3 parking)
    {
        if (Count == stamp)
            Transform.Position = parking;
    }
}

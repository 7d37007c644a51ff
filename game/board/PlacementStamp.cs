using Fretline.Platform.Scenes;
using Fretline.Platform.Tween;

namespace Fretline.Game.Board;

/// <summary>
/// Counts how often the markers moved a shared board object (a finger, the triangle, the ray finger, the light),
/// so a park a marker scheduled for its own placement leaves alone a placement made after it.
/// </summary>
public sealed class PlacementStamp : Behaviour
{
    /// <summary>Moves by markers so far.</summary>
    public int Count { get; private set; }

    /// <summary>The drop of the object started with its last placement, stopped by the next one.</summary>
    internal TweenHandle Drop { get; set; }

    /// <summary>The stamp of a shared object, added to it the first time a marker moves it.</summary>
    public static PlacementStamp Of(GameObject obj) => obj.GetComponent<PlacementStamp>() ?? obj.AddComponent<PlacementStamp>();

    /// <summary>Notes a move and stops the drop of the placement before; returns the new count.</summary>
    internal int Moved()
    {
        Drop.Kill();
        Drop = default;
        return ++Count;
    }
}

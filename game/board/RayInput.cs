using System.Numerics;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>The base of the components that probe the board: a point (or ray) query from the object along its forward axis that sounds the string it finds.</summary>
public class RayInput : Behaviour
{
    /// <summary>Distance of the debug line's far point, in scene units.</summary>
    public const float DebugLength = 10;

    /// <summary>z of an object snapped onto a string.</summary>
    public const float SnapZ = -7;

    private static readonly Color DebugColor = new(1, 0, 0, 1);

    /// <summary>Whether the probes draw their rays as debug lines; a development aid, off for players.</summary>
    public static bool ShowRays
    {
        get => EngineState.Of<BoardState>().ShowRays;
        set => EngineState.Of<BoardState>().ShowRays = value;
    }

    /// <summary>The last ray built by the probe.</summary>
    public Ray ray1;

    // The string the probe stood on in its last frame, where it snapped to and the markers' count of placements
    // then: it sounds once when it arrives, not in every frame it stays; moved to another fret, even of the same
    // string, or placed again by a marker, even where it stands, it arrives anew.
    private GameObject? _standingOn;
    private Vector3 _snappedAt;
    private int _placedCount;
    private PlacementStamp? _stamp;
    private LowerFretPossition? _frets;

    /// <summary>Probes the point under the object (a ray when the object is turned) and, on arriving at a string, snaps onto it and plays its sound at the fret it stands on.</summary>
    public virtual void RayStart()
    {
        var origin = Transform.Position;
        var direction = Transform.Forward;
        ray1 = new Ray(origin, direction);
        if (ShowRays)
            DebugDraw.Line(origin, direction * DebugLength, DebugColor);
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y));
        var found = hit.Collider?.GameObject;
        if (found == null)
        {
            _standingOn = null;
            return;
        }
        var placed = PlacedCount();
        if (found == _standingOn && origin == _snappedAt && placed == _placedCount)
            return;
        _standingOn = found;
        _snappedAt = origin;
        _placedCount = placed;
        // Only strings sound; anything else under the probe is left alone.
        var sound = found.GetComponent<StringSound>();
        if (sound == null)
            return;
        // The fret is where the probe was put, read before it snaps onto the string's own place.
        var fret = FretTable()?.FretAt(origin.X) ?? 0;
        EngineLog.Write(sound.HitLine);
        EngineLog.Write(sound.SoundsLine(fret));
        var at = found.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, SnapZ);
        _snappedAt = Transform.Position;
        sound.Play(fret);
    }

    // A marker gives the probe its stamp the first time it places it.
    private int PlacedCount()
    {
        _stamp ??= GetComponent<PlacementStamp>();
        return _stamp?.Count ?? 0;
    }

    private LowerFretPossition? FretTable()
    {
        if (_frets == null || _frets.GameObject.IsGone)
            _frets = GameObject.FindWithTag(NoteData.DataTag)?.GetComponent<LowerFretPossition>();
        return _frets;
    }
}

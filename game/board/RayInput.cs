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

    // The string the probe stood on in its last frame: it sounds once when the probe arrives, not in every frame it stays.
    private GameObject? _standingOn;

    /// <summary>Probes the point under the object (a ray when the object is turned) and, on arriving at a string, snaps onto it and plays its sound.</summary>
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
        if (found == _standingOn)
            return;
        _standingOn = found;
        // Only strings sound; anything else under the probe is left alone.
        var sound = found.GetComponent<StringSound>();
        if (sound == null)
            return;
        EngineLog.Write(sound.HitLine);
        var at = found.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, SnapZ);
        sound.Play();
    }
}

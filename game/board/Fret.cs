using System.Numerics;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>A piece of the board that scrolls left at the board speed and, past the left edge, jumps one span to the right, so a few pieces make an endless board.</summary>
public class Fret : Behaviour
{
    /// <summary>The left edge, in scene units: a piece whose x (in double precision) is below it jumps.</summary>
    public const double LeftEdge = -12.92;

    /// <summary>Length of one wrap, in scene units: from the left edge to the right edge at 21.48.</summary>
    public const float Span = 34.4f;

    private static readonly Vector3 StartPosition = new(21.48f, 1.36f, -7.39f);

    /// <summary>The board speed in units per second, shared by every piece; each note marker sets it when it starts.</summary>
    public static float _sp
    {
        get => EngineState.Of<BoardState>().Speed;
        set => EngineState.Of<BoardState>().Speed = value;
    }

    protected override void Update()
    {
        Transform.Translate(new Vector3(-_sp * Time.DeltaTime, 0, 0));
        var p = Transform.Position;
        // The jump keeps how far the piece went past the edge, and its height and depth.
        if ((double)p.X < LeftEdge)
            Transform.Position = p with { X = p.X + Span };
    }

    private void ToStart() => Transform.Position = StartPosition;
}

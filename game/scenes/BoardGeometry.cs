using System.Numerics;
using Fretline.Game.Board;

namespace Fretline.Game.Scenes;

/// <summary>
/// Where everything sits on the board, in scene units (y from -5 at the bottom to 5 at the top, x about -8.9 to 8.9).
/// The six marker lanes fill the upper part and the fretboard the lower part, above the footer's two rows of
/// buttons, apart from each other, so a marker's
/// probe never lands on a string and the ray finger's never on a marker; markers are smaller than the gap between
/// two notes, so a probe finds only its own note's twin.
/// </summary>
internal static class BoardGeometry
{
    /// <summary>x of the fret line; the playing window lies between <see cref="WindowLeft"/> and <see cref="WindowRight"/>.</summary>
    public const float FretLineX = NoteData.FretLineX;

    public const float WindowLeft = NoteData.WindowLeft;

    public const float WindowRight = NoteData.WindowRight;

    /// <summary>Left and right of the drawn board.</summary>
    public const float Left = -9f, Right = 9f;

    /// <summary>Top of the first lane, just under the screen's header.</summary>
    public const float LaneTop = 4.2f;

    /// <summary>Height of a lane.</summary>
    public const float LaneHeight = 0.85f;

    /// <summary>Bottom of the last lane.</summary>
    public const float LaneBottom = LaneTop - 6 * LaneHeight;

    /// <summary>Middle height of the lanes.</summary>
    public const float LanesMiddle = (LaneTop + LaneBottom) / 2;

    /// <summary>x of the string names at the start of each lane and of each fretboard string.</summary>
    public const float NameX = -8.45f;

    /// <summary>Where measures come in: just right of the screen.</summary>
    public const float EnterX = 9.4f;

    /// <summary>The wanted board speed in units per second; the song's tempo fits it exactly.</summary>
    public const float WantedSpeed = 2.5f;

    /// <summary>Size of a marker's body, its probe target (smaller than the spacing of quick notes) and its picture.</summary>
    public static readonly Vector2 MarkerSize = new(0.58f, 0.8f);

    public static readonly Vector2 MarkerCollider = new(0.4f, 0.4f);

    /// <summary>The areas that note each marker going past, left of the window, smaller than a lane so two never touch.</summary>
    public const float FinishX = -9f;

    public static readonly Vector2 FinishSize = new(0.6f, 0.6f);

    /// <summary>The fretboard: its top and bottom, the nut and the last fret wire.</summary>
    public const float BoardTop = -1.2f, BoardBottom = -3.68f;

    public const float NutX = -6.6f, LastWireX = 8.6f, BoardRight = 8.75f;

    /// <summary>Distance between two strings of the fretboard; their colliders are thinner, so strings never overlap.</summary>
    public const float StringSpacing = 0.4f;

    public const float StringColliderHeight = 0.3f;

    /// <summary>The string colliders reach from left of the open-string place at the fret line to past the last fret.</summary>
    public const float StringLeft = FretLineX - 0.35f, StringRight = BoardRight + 0.05f;

    /// <summary>Height of the fret numbers, between the lanes and the fretboard.</summary>
    public const float FretNumberY = -1.05f;

    /// <summary>The y of the lane of string s (1 the high E at the top, 6 the low E).</summary>
    public static float LaneY(int s) => LaneTop - LaneHeight * (s - 0.5f);

    /// <summary>The y of fretboard string s.</summary>
    public static float StringY(int s) => BoardTop - 0.24f - StringSpacing * (s - 1);

    /// <summary>The x of fret wire k (0 the nut), spaced as on a guitar: each fret a twelfth root of two shorter than the one before.</summary>
    public static float WireX(int k) =>
        NutX + (LastWireX - NutX) * (1 - MathF.Pow(2, -k / 12f)) / (1 - MathF.Pow(2, -LowerFretPossition.Frets / 12f));

    /// <summary>The x where a finger presses fret n: between its two wires.</summary>
    public static float FretX(int n) => (WireX(n - 1) + WireX(n)) / 2;

    /// <summary>Height of the inlay dots between two strings.</summary>
    public static float Between(int s) => (StringY(s) + StringY(s + 1)) / 2;
}

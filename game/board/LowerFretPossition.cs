using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>Where the frets and strings of the fretboard are: one marker object per fret (its x) and per string (its y).</summary>
public class LowerFretPossition : Behaviour
{
    /// <summary>Number of frets on the board.</summary>
    public const int Frets = 23;

    /// <summary>Number of strings.</summary>
    public const int Strings = 6;

    /// <summary>Element k − 1 marks fret k; its x is the fret's x on the board.</summary>
    public GameObject?[] XpossitionFret = new GameObject?[Frets];

    /// <summary>Element s − 1 marks string s (1 the high E, 6 the low E); its y is the string's y on the board.</summary>
    public GameObject?[] YpossitionFret = new GameObject?[Strings];

    /// <summary>The fret whose place lies nearest an x on the board: 0 for the open string's place at the fret line; empty slots are passed over.</summary>
    public int FretAt(float x)
    {
        var fret = 0;
        var nearest = MathF.Abs(x - NoteData.FretLineX);
        for (var k = 0; k < XpossitionFret.Length; k++)
        {
            if (XpossitionFret[k] is not { } place)
                continue;
            var distance = MathF.Abs(x - place.Transform.Position.X);
            if (distance < nearest)
            {
                nearest = distance;
                fret = k + 1;
            }
        }
        return fret;
    }
}

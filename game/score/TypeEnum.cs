namespace Fretline.Game.Score;

/// <summary>The written length of a note.</summary>
public enum TypeEnum
{
    Eighth,
    Half,
    Quarter,
    Whole,
}

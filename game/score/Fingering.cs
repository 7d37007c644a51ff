namespace Fretline.Game.Score;

/// <summary>The finger of the fretting hand that stops a string.</summary>
public enum Fingering
{
    A,
    C,
    I,
    M,
}

namespace Fretline.Game.Practice;

/// <summary>A range of measures, counted from 1 in playing order, both ends included.</summary>
public readonly record struct LoopRange(int First, int Last)
{
    /// <summary>Measures in the range.</summary>
    public int Count => Last - First + 1;

    /// <summary>How the player reads it: "measures 5–6", or "measure 5".</summary>
    public override string ToString() => First == Last ? $"measure {First}" : $"measures {First}–{Last}";
}

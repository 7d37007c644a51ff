namespace Fretline.Game.Import;

/// <summary>What one bar is for every track: its metre, its tempo changes and its place in repeats.</summary>
public sealed class MasterBar
{
    /// <summary>Beats in the bar.</summary>
    public int Numerator { get; set; } = 4;

    /// <summary>The note value of one beat: 4 for a quarter note.</summary>
    public int Denominator { get; set; } = 4;

    /// <summary>Whether a repeated passage starts at this bar.</summary>
    public bool RepeatStart { get; set; }

    /// <summary>How often the passage that ends with this bar is played in all, 0 when no repeat ends here.</summary>
    public int RepeatCount { get; set; }

    /// <summary>The passes of the repeat on which this bar is played, bit 0 for the first; 0 when the bar is no alternate ending.</summary>
    public int Endings { get; set; }

    /// <summary>Tempo changes inside the bar, in order of position.</summary>
    public List<TempoChange> Tempos { get; } = [];

    /// <summary>The length of a shortened bar (a pickup before the first full bar) in quarter notes, or null when the metre gives it.</summary>
    public double? Pickup { get; set; }

    /// <summary>The bar's length in quarter notes.</summary>
    public double Quarters => Pickup ?? Numerator * 4.0 / Denominator;
}

namespace Fretline.Bench.Chords;

/// <summary>Counts of one judge on one case: due notes played right and credited, due notes not played right yet credited, and how late each right note was credited.</summary>
public sealed class Tally
{
    /// <summary>Due notes whose string was plucked at its fret.</summary>
    public int Played { get; set; }

    /// <summary>Of those, the notes credited.</summary>
    public int Credited { get; set; }

    /// <summary>Due notes not played (another fret, another chord, a string not plucked, nothing at all).</summary>
    public int Unplayed { get; set; }

    /// <summary>Of those, the notes credited all the same.</summary>
    public int FalseCredits { get; set; }

    /// <summary>From each credited note's pluck to its credit, in seconds.</summary>
    public List<double> Latencies { get; } = [];

    /// <summary>Adds another tally's counts.</summary>
    public void Add(Tally other)
    {
        Played += other.Played;
        Credited += other.Credited;
        Unplayed += other.Unplayed;
        FalseCredits += other.FalseCredits;
        Latencies.AddRange(other.Latencies);
    }

    /// <summary>Share of the played notes credited, in percent, or null when none was played.</summary>
    public double? CreditedPercent => Played == 0 ? null : 100.0 * Credited / Played;

    /// <summary>Share of the unplayed notes credited, in percent, or null when every note was played.</summary>
    public double? FalsePercent => Unplayed == 0 ? null : 100.0 * FalseCredits / Unplayed;
}

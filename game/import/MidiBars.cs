using System.Globalization;

namespace Fretline.Game.Import;

/// <summary>Lays the bars of a MIDI file over its ticks from its time signatures, and its tempo changes into them.</summary>
internal static class MidiBars
{
    /// <summary>The most bars a MIDI file may have.</summary>
    public const int MaxBars = 20_000;

    /// <summary>Adds the song's bars up to the tick <paramref name="last"/> and returns the tick at which each starts, with the end of the last bar after them.</summary>
    public static List<long> Build(Song song, int quarter, long last, SortedDictionary<long, (int Numerator, int Denominator)> signatures, SortedDictionary<long, double> tempos)
    {
        var starts = new List<long>();
        var tick = 0L;
        (int Numerator, int Denominator) metre = (4, 4);
        var changes = signatures.ToList();
        var next = 0;
        while (tick < last)
        {
            if (starts.Count >= MaxBars)
                throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the notes run on past {MaxBars} bars"));
            // A time signature takes effect at the first bar that starts at or after it.
            for (; next < changes.Count && changes[next].Key <= tick; next++)
                metre = changes[next].Value;
            var length = (long)quarter * 4 * metre.Numerator / metre.Denominator;
            starts.Add(tick);
            song.Bars.Add(new MasterBar { Numerator = metre.Numerator, Denominator = metre.Denominator });
            tick += Math.Max(1, length);
        }
        starts.Add(tick);
        foreach (var (at, bpm) in tempos)
        {
            if (at == 0)
            {
                song.Tempo = bpm;
                continue;
            }
            var bar = starts.BinarySearch(at);
            if (bar < 0)
                bar = ~bar - 1;
            if (bar < 0 || bar >= song.Bars.Count)
                continue;
            song.Bars[bar].Tempos.Add(new TempoChange((at - starts[bar]) / (double)quarter, bpm));
        }
        return starts;
    }
}

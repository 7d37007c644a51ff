namespace Fretline.Bench.Pitch;

/// <summary>Scores pitch tracks against the truth: share within 50 cents, share of gross errors, median |cents| of the rest, per octave band and per timbre; and the latency of each note's first good estimate.</summary>
public sealed class Tally
{
    private readonly Dictionary<string, Bucket> _buckets = [];
    private readonly Dictionary<string, List<double>> _latencies = [];
    private readonly Dictionary<string, (int Notes, int Wrong)> _early = [];

    /// <summary>MIDI number of E5: the notes from it up are also counted as the band "E5-E6" (high notes fading into noise).</summary>
    public const int HighLowest = 76;

    /// <summary>How long after a note's onset a reading counts as early: up to where the first window wholly inside the scored part ends.</summary>
    public const double EarlySpan = 0.100;

    /// <summary>Adds the points of one track that the detector stamps inside the scored span [start + 60 ms, end - 20 ms] of a note that begins at <paramref name="offset"/> s in the clip, after a note of <paramref name="previousHz"/> (0 for none).</summary>
    public void Add(IReadOnlyList<Point> track, double offset, TruthNote note, double previousHz = 0)
    {
        double onset = offset + note.Start;
        double from = onset + 0.060, to = offset + note.End - 0.020;
        double first = double.NaN;
        bool wrong = false;
        foreach (var p in track)
        {
            // The note before may still fill the window for a segment or two: only a third pitch is false.
            if (p.End > onset && p.End <= onset + EarlySpan && p.Hz > 0 && !Within(p.Hz, note.MeasuredHz) && !Within(p.Hz, previousHz))
                wrong = true;
            if (double.IsNaN(first) && p.End > onset && Within(p.Hz, note.MeasuredHz))
                first = p.End - onset;
            if (p.Stamp < from - 1e-9 || p.Stamp > to + 1e-9)
                continue;
            Count("all", p.Hz, note.MeasuredHz);
            Count(note.Band, p.Hz, note.MeasuredHz);
            if (note.Midi >= HighLowest)
                Count("E5-E6", p.Hz, note.MeasuredHz);
            Count(note.Timbre + "|all", p.Hz, note.MeasuredHz);
            Count(note.Timbre + "|" + note.Band, p.Hz, note.MeasuredHz);
        }
        // A note never read right waits for ever; it counts at the note's length.
        double latency = double.IsNaN(first) ? note.End - note.Start : first;
        Latency(note.Band).Add(latency);
        Latency("all").Add(latency);
        foreach (var band in (string[])["all", note.Band])
        {
            var (n, w) = _early.GetValueOrDefault(band);
            _early[band] = (n + 1, w + (wrong ? 1 : 0));
        }
    }

    /// <summary>Share of notes, %, with a pitch more than 50 cents off in a window that ends within <see cref="EarlySpan"/> of the onset: a false note at the attack.</summary>
    public double EarlyWrong(string band) =>
        _early.TryGetValue(band, out var e) && e.Notes > 0 ? 100.0 * e.Wrong / e.Notes : double.NaN;

    /// <summary>The three figures for a band ("all", "E2-E3", "E3-E4", "E4-E6") or a timbre's band ("fluidr3-nylon|E2-E3", "fluidr3-nylon|all").</summary>
    public (double Within, double Gross, double Median, int Segments) Figures(string band)
    {
        if (!_buckets.TryGetValue(band, out var b) || b.Segments == 0)
            return (double.NaN, double.NaN, double.NaN, 0);
        b.Cents.Sort();
        return (100.0 * b.Within / b.Segments, 100.0 * b.Gross / b.Segments, Percentile(b.Cents, 50), b.Segments);
    }

    /// <summary>Median and 95th percentile in ms of the time from a note's onset to the end of the window of its first estimate within 50 cents.</summary>
    public (double Median, double P95) Latencies(string band)
    {
        if (!_latencies.TryGetValue(band, out var l) || l.Count == 0)
            return (double.NaN, double.NaN);
        l.Sort();
        return (1000 * Percentile(l, 50), 1000 * Percentile(l, 95));
    }

    /// <summary>The timbres seen, in order of name.</summary>
    public IEnumerable<string> Timbres => _buckets.Keys.Where(k => k.EndsWith("|all", StringComparison.Ordinal)).Select(k => k[..^4]).Order(StringComparer.Ordinal);

    private static bool Within(double hz, double truth) => hz > 0 && Math.Abs(1200 * Math.Log2(hz / truth)) <= 50;

    // Linear interpolation between the closest ranks of a sorted list.
    private static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0)
            return double.NaN;
        double at = p / 100 * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (at - lo) * (sorted[hi] - sorted[lo]);
    }

    private List<double> Latency(string band)
    {
        if (!_latencies.TryGetValue(band, out var l))
            _latencies[band] = l = [];
        return l;
    }

    private void Count(string band, double hz, double truth)
    {
        if (!_buckets.TryGetValue(band, out var b))
            _buckets[band] = b = new Bucket();
        b.Segments++;
        if (hz <= 0 || Math.Abs(hz / truth - 1) > 0.20)
        {
            b.Gross++;
            return;
        }
        double cents = Math.Abs(1200 * Math.Log2(hz / truth));
        if (cents <= 50)
            b.Within++;
        b.Cents.Add(cents);
    }

    private sealed class Bucket
    {
        public int Segments;
        public int Within;
        public int Gross;
        public readonly List<double> Cents = [];
    }
}

namespace Fretline.Bench.Pitch;

/// <summary>Scores pitch tracks against the truth: share within 50 cents, share of gross errors, median |cents| of the rest, overall and per band.</summary>
public sealed class Tally
{
    private readonly Dictionary<string, Bucket> _buckets = [];

    /// <summary>Adds the segments of one track that fall in the scored span [start + 60 ms, end - 20 ms] of a note.</summary>
    public void Add(IReadOnlyList<(double Time, double Hz)> track, double offset, TruthNote note)
    {
        double from = offset + note.Start + 0.060, to = offset + note.End - 0.020;
        foreach (var (time, hz) in track)
        {
            if (time < from - 1e-9 || time > to + 1e-9)
                continue;
            Count("all", hz, note.MeasuredHz);
            Count(note.Band, hz, note.MeasuredHz);
        }
    }

    /// <summary>The three figures for a band ("all", "E2-E3", "E3-E4", "E4-E6").</summary>
    public (double Within, double Gross, double Median, int Segments) Figures(string band)
    {
        if (!_buckets.TryGetValue(band, out var b) || b.Segments == 0)
            return (double.NaN, double.NaN, double.NaN, 0);
        b.Cents.Sort();
        double median = b.Cents.Count == 0 ? double.NaN
            : b.Cents.Count % 2 == 1 ? b.Cents[b.Cents.Count / 2]
            : 0.5 * (b.Cents[b.Cents.Count / 2 - 1] + b.Cents[b.Cents.Count / 2]);
        return (100.0 * b.Within / b.Segments, 100.0 * b.Gross / b.Segments, median, b.Segments);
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

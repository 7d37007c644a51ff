using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Places notes that have only a pitch on a string and fret, as a guitarist would: the hand in a playable position that moves little, the notes of a chord on different strings within a few frets.</summary>
/// <remarks>
/// Every chord (the notes struck together, highest first) gets the string sets that keep its notes in pitch
/// order across the strings; the cheapest path through them (a move of the hand costs its distance in frets, a
/// high position a little, a chord's stretch past four frets a lot) is found by dynamic programming over the chords.
/// </remarks>
public static class FretPlacer
{
    /// <summary>The highest fret a note is placed at.</summary>
    public const int HighestFret = 22;

    /// <summary>The widest stretch of one chord, in frets, before it costs extra.</summary>
    public const int Span = 4;

    private const double PositionCost = 0.05;
    private const double StretchCost = 10;

    /// <summary>The tuner's tuning that holds the notes: standard unless a note lies below its lowest string, then the first that reaches it; standard when none does.</summary>
    public static Pitch[] TuningFor(IEnumerable<Pitch> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var lowest = notes.DefaultIfEmpty(new Pitch(127)).Min();
        foreach (var tuning in Tuner.Tuning.All)
        {
            var open = Open(tuning);
            if (open[^1] <= lowest)
                return open;
        }
        return Open(Tuner.Tuning.Standard);
    }

    /// <summary>The open strings of a tuner's tuning, string 1 (the highest) first.</summary>
    public static Pitch[] Open(Tuner.Tuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var strings = new Pitch[tuning.Strings.Count];
        for (var i = 0; i < strings.Length; i++)
            strings[i] = Pitch.Parse(tuning.Strings[strings.Length - 1 - i].Name);
        return strings;
    }

    /// <summary>Places each chord's notes (in any order) on the strings of the tuning; a note that cannot be placed gets null.</summary>
    public static List<FretPlace?[]> Place(IReadOnlyList<Pitch[]> chords, Pitch[] tuning)
    {
        ArgumentNullException.ThrowIfNull(chords);
        ArgumentNullException.ThrowIfNull(tuning);
        var options = new List<List<Option>>(chords.Count);
        foreach (var chord in chords)
            options.Add(Options(chord, tuning));
        // Best cost to each option of each chord, and the option before it on that path.
        var cost = new List<double[]>(chords.Count);
        var back = new List<int[]>(chords.Count);
        var hands = new List<double[]>(chords.Count);
        for (var c = 0; c < chords.Count; c++)
        {
            var here = options[c];
            var best = new double[here.Count];
            var from = new int[here.Count];
            var hand = new double[here.Count];
            for (var o = 0; o < here.Count; o++)
            {
                best[o] = double.MaxValue;
                from[o] = -1;
                if (c == 0 || options[c - 1].Count == 0)
                {
                    best[o] = (c == 0 ? 0 : cost[c - 1].DefaultIfEmpty(0).Min()) + here[o].Cost;
                    hand[o] = here[o].Hand ?? 1;
                    continue;
                }
                for (var p = 0; p < options[c - 1].Count; p++)
                {
                    var previous = hands[c - 1][p];
                    var position = here[o].Hand ?? previous;
                    var total = cost[c - 1][p] + here[o].Cost + Math.Abs(position - previous);
                    if (total < best[o])
                    {
                        best[o] = total;
                        from[o] = p;
                        hand[o] = position;
                    }
                }
            }
            cost.Add(best);
            back.Add(from);
            hands.Add(hand);
        }
        var placed = new List<FretPlace?[]>(chords.Count);
        for (var c = 0; c < chords.Count; c++)
            placed.Add(new FretPlace?[chords[c].Length]);
        var pick = -1;
        for (var c = chords.Count - 1; c >= 0; c--)
        {
            if (options[c].Count == 0)
            {
                pick = -1;
                continue;
            }
            if (pick < 0)
                pick = Array.IndexOf(cost[c], cost[c].Min());
            var option = options[c][pick];
            for (var n = 0; n < option.Places.Length; n++)
                placed[c][n] = option.Places[n];
            pick = back[c][pick];
        }
        return placed;
    }

    private sealed record Option(FretPlace?[] Places, double? Hand, double Cost);

    // The string sets that keep the chord's notes in pitch order across the strings, each with its hand position and cost.
    private static List<Option> Options(Pitch[] chord, Pitch[] tuning)
    {
        var order = Enumerable.Range(0, chord.Length).OrderByDescending(i => chord[i].Midi).ToArray();
        var options = new List<Option>();
        var places = new FretPlace?[chord.Length];
        Choose(0, 1);
        if (options.Count == 0)
        {
            // No set holds every note: place as many as can be, the highest first, each on the best string left.
            var used = new bool[tuning.Length + 1];
            foreach (var i in order)
            {
                FretPlace? best = null;
                for (var s = 1; s <= tuning.Length; s++)
                {
                    var fret = chord[i] - tuning[s - 1];
                    if (!used[s] && fret is >= 0 and <= HighestFret && (best == null || fret < best.Value.Fret))
                        best = new FretPlace(s, fret);
                }
                places[i] = best;
                if (best is { } b)
                    used[b.String] = true;
            }
            if (places.Any(static p => p != null))
                options.Add(Scored((FretPlace?[])places.Clone()));
        }
        return options;

        void Choose(int k, int firstString)
        {
            if (k == order.Length)
            {
                options.Add(Scored((FretPlace?[])places.Clone()));
                return;
            }
            for (var s = firstString; s <= tuning.Length - (order.Length - k - 1); s++)
            {
                var fret = chord[order[k]] - tuning[s - 1];
                if (fret is < 0 or > HighestFret)
                    continue;
                places[order[k]] = new FretPlace(s, fret);
                Choose(k + 1, s + 1);
            }
            places[order[k]] = null;
        }
    }

    private static Option Scored(FretPlace?[] places)
    {
        var fretted = places.Where(static p => p is { Fret: > 0 }).Select(static p => p!.Value.Fret).ToList();
        if (fretted.Count == 0)
            return new Option(places, null, 0);
        var low = fretted.Min();
        var stretch = fretted.Max() - low;
        var cost = low * PositionCost + (stretch > Span ? (stretch - Span) * StretchCost : 0);
        return new Option(places, low, cost);
    }
}

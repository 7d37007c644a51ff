using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>
/// Counts, strum by strum, how often a string played a semitone off is credited: every chord with each of its strings
/// a fret off, strummed once to a fresh judge in the firm style and in each varied one; and every chord with its
/// lowest string a fret up right after each chord of the set played right, in each varied style (the one before in the
/// style before it), two takes each. A rule that credits one string fewer or more shows here where the bench's takes,
/// a few strums a case, may not move.
/// </summary>
public static class StrumScan
{
    // Takes of each pair of chords.
    private const int Takes = 2;

    /// <summary>Prints a row per guitar and the totals.</summary>
    public static void Run(GuitarSound[] guitars)
    {
        Console.WriteLine("| guitar | single strums: the string off credited | the other strings | after another chord: the lowest string off credited | the other strings |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var rows = new (Count Single, Count After)[guitars.Length];
        Parallel.For(0, guitars.Length, g => rows[g] = (Single(guitars[g]), After(guitars[g])));
        for (int g = 0; g < guitars.Length; g++)
            Console.WriteLine($"| {guitars[g].Name}{(guitars[g].IsHeldOut ? " (held out)" : "")} | {rows[g].Single.Off} | {rows[g].Single.Others} | {rows[g].After.Off} | {rows[g].After.Others} |");
        var single = rows.Aggregate(new Count(), (sum, r) => sum + r.Single);
        var after = rows.Aggregate(new Count(), (sum, r) => sum + r.After);
        Console.WriteLine($"| all | {single.Off} | {single.Others} | {after.Off} | {after.Others} |");
        Console.WriteLine();
    }

    private static Count Single(GuitarSound guitar)
    {
        var count = new Count();
        StrumStyle[] styles = [StrumStyle.Firm, .. StrumStyle.Varied];
        foreach (var shape in ChordShape.Set)
        {
            for (int s = 1; s <= 6; s++)
            {
                if (shape.Frets[s - 1] < 0)
                    continue;
                foreach (var style in styles)
                {
                    var take = ChordTake.Single(guitar, shape, shape.OneStringOff(s), style, Program.ReferencePitch(guitar));
                    count.Add(take, 0, s);
                }
            }
        }
        return count;
    }

    private static Count After(GuitarSound guitar)
    {
        var count = new Count();
        foreach (var before in ChordShape.Set)
        {
            foreach (var shape in ChordShape.Set)
            {
                int lowest = Array.FindLastIndex(shape.Frets, f => f >= 0) + 1;
                var played = shape.WithString(lowest, shape.Frets[lowest - 1] + 1);
                for (int style = 0; style < StrumStyle.Varied.Length; style++)
                {
                    for (int seed = 1; seed <= Takes; seed++)
                    {
                        var take = ChordTake.AfterChord(guitar, before, shape, played, style, Program.ReferencePitch(guitar), seed);
                        count.Add(take, 1, lowest);
                    }
                }
            }
        }
        return count;
    }

    // Credits of the string played off and of the others, out of how many.
    private sealed class Count
    {
        public int OffCredited, OffStrums, OthersCredited, OthersDue;

        public string Off => $"{OffCredited} of {OffStrums}";

        public string Others => $"{OthersCredited} of {OthersDue}";

        // Plays the take to a fresh judge and counts strum `strum`, whose string `off` is played off.
        public void Add(ChordTake take, int strum, int off)
        {
            var judge = new ChordJudge(take.Rate) { ReferencePitch = take.ReferencePitch };
            var credited = ChordCredits.Run(judge, take)[strum];
            var due = take.Strums[strum].Due;
            for (int n = 0; n < due.Length; n++)
            {
                if (due[n].String == off)
                {
                    OffStrums++;
                    OffCredited += credited[n] ? 1 : 0;
                }
                else
                {
                    OthersDue++;
                    OthersCredited += credited[n] ? 1 : 0;
                }
            }
        }

        public static Count operator +(Count a, Count b) => new()
        {
            OffCredited = a.OffCredited + b.OffCredited,
            OffStrums = a.OffStrums + b.OffStrums,
            OthersCredited = a.OthersCredited + b.OthersCredited,
            OthersDue = a.OthersDue + b.OthersDue,
        };
    }
}

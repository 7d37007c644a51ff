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
        var rows = new (Tally Single, Tally After)[guitars.Length];
        Parallel.For(0, guitars.Length, g => rows[g] = (Single(guitars[g]), After(guitars[g])));
        Tally single = new(), after = new();
        for (int g = 0; g < guitars.Length; g++)
        {
            Console.WriteLine($"| {guitars[g].Name}{(guitars[g].IsHeldOut ? " (held out)" : "")} | {Row(rows[g].Single)} | {Row(rows[g].After)} |");
            single.Add(rows[g].Single);
            after.Add(rows[g].After);
        }
        Console.WriteLine($"| all | {Row(single)} | {Row(after)} |");
        Console.WriteLine();
    }

    // The string played off (the unplayed due note) credited, then the other strings credited, as two cells.
    private static string Row(Tally tally) => $"{tally.FalseCredits} of {tally.Unplayed} | {tally.Credited} of {tally.Played}";

    private static Tally Single(GuitarSound guitar)
    {
        var tally = new Tally();
        StrumStyle[] styles = [StrumStyle.Firm, .. StrumStyle.Varied];
        foreach (var shape in ChordShape.Set)
        {
            for (int s = 1; s <= 6; s++)
            {
                if (shape.Frets[s - 1] < 0)
                    continue;
                foreach (var style in styles)
                    Count(tally, ChordTake.Single(guitar, shape, shape.OneStringOff(s), style, Program.ReferencePitch(guitar)), 0, s);
            }
        }
        return tally;
    }

    private static Tally After(GuitarSound guitar)
    {
        var tally = new Tally();
        foreach (var before in ChordShape.Set)
        {
            foreach (var shape in ChordShape.Set)
            {
                int lowest = Array.FindLastIndex(shape.Frets, f => f >= 0) + 1;
                var played = shape.WithString(lowest, shape.Frets[lowest - 1] + 1);
                for (int style = 0; style < StrumStyle.Varied.Length; style++)
                {
                    for (int seed = 1; seed <= Takes; seed++)
                        Count(tally, ChordTake.AfterChord(guitar, before, shape, played, style, Program.ReferencePitch(guitar), seed), 1, lowest);
                }
            }
        }
        return tally;
    }

    // Plays the take to a fresh judge and counts strum `strum`, whose string `off` is played off.
    private static void Count(Tally tally, ChordTake take, int strum, int off)
    {
        var judge = new ChordJudge(take.Rate) { ReferencePitch = take.ReferencePitch };
        var credited = ChordCredits.Run(judge, take)[strum];
        var due = take.Strums[strum].Due;
        for (int n = 0; n < due.Length; n++)
            Judging.Count(tally, due[n].String != off, credited[n]);
    }
}

/*
 * Condenses the tallies of every guitar and case into one Markdown table on the console. Print
 * looks up the cases it needs by name, then for each guitar, and for groups of guitars, has Total
 * merge the tallies case by case and Line turn them into a row. Of each result pair it reads just
 * the judge's half, not the chart rule's. Guitars and cases must be in the same order as the rows
 * and columns of the results, since they are matched by index alone.
 */
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>The goals' table: one line per guitar with each goal's figure, the held-out guitars marked, and the figures over all guitars.</summary>
public static class Goals
{
    /// <summary>Prints the table of <paramref name="results"/>, whose rows are the guitars and columns the cases in <see cref="BenchCase.All"/> order.</summary>
    public static void Print(GuitarSound[] guitars, BenchCase[] cases, (Tally Ours, Tally Rule)[,] results)
    {
        // These names must equal those in BenchCase.All letter for letter: Index gives -1 for an
        // unknown one, and indexing a row with it throws.
        int right = Index(cases, "right chords"), off = Index(cases, "one string a semitone off"), wrong = Index(cases, "wrong chord (whole step up)");
        int lowest = Index(cases, "lowest string only"), noisy = Index(cases, "right chords, hum and room noise");
        var quiet = Enumerable.Range(0, cases.Length).Where(c => !cases[c].Plays).ToArray();
        Console.WriteLine("| guitar | right chords % | semitone off: that string % | the other strings % | wrong chord % | lowest string % | unplayed strings % | right chords in hum and noise % | silence, hum, noise % | latency median ms | latency p95 ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (int g = 0; g < guitars.Length; g++)
        {
            string name = guitars[g].IsHeldOut ? $"{guitars[g].Name} (held out)" : guitars[g].Name;
            Console.WriteLine(Line(name, Total(results, cases.Length, [g]), right, off, wrong, lowest, noisy, quiet));
        }
        var made = Enumerable.Range(0, guitars.Length).Where(g => guitars[g].Recording == null).ToArray();
        var recorded = Enumerable.Range(0, guitars.Length).Where(g => guitars[g].Recording != null).ToArray();
        // With one kind of guitar alone, one subtotal would be empty and the other would repeat
        // the "all" row.
        if (made.Length > 0 && recorded.Length > 0)
        {
            Console.WriteLine(Line("all made", Total(results, cases.Length, made), right, off, wrong, lowest, noisy, quiet));
            Console.WriteLine(Line("all recorded", Total(results, cases.Length, recorded), right, off, wrong, lowest, noisy, quiet));
        }
        if (guitars.Length > 1)
            Console.WriteLine(Line("all", Total(results, cases.Length, [.. Enumerable.Range(0, guitars.Length)]), right, off, wrong, lowest, noisy, quiet));
        Console.WriteLine("\nGoals: right chords at least 97 %; a string a semitone off at most 3 %, the others at least 92 %; the wrong chord at most 3 %; the lowest string alone at least 92 %, the unplayed at most 8 %; nothing credited in silence, hum and noise; latency median at most 60 ms.\n");
    }

    // The tallies of some guitars, case by case.
    private static Tally[] Total((Tally Ours, Tally Rule)[,] results, int cases, int[] guitars)
    {
        var total = new Tally[cases];
        for (int c = 0; c < cases; c++)
        {
            // A fresh tally collects the sums, because the same results are read again for the
            // subtotals and the "all" row.
            total[c] = new Tally();
            foreach (int g in guitars)
                total[c].Add(results[g, c].Ours);
        }
        return total;
    }

    private static string Line(string name, Tally[] row, int right, int off, int wrong, int lowest, int noisy, int[] quiet)
    {
        // The unplayed cases are pooled before the percentage is taken, so the column is one
        // figure and not a mean of percentages.
        var silent = new Tally();
        foreach (int c in quiet)
            silent.Add(row[c]);
        var latencies = row[right].Latencies.Order().ToList();
        // Latencies are in seconds and sorted, hence the factor 1000. Of 40 values the median is
        // the one at index 20 and the p95 the one at index 38; with no credited note a dash is
        // shown.
        string median = latencies.Count > 0 ? $"{1000 * latencies[latencies.Count / 2]:0}" : "–";
        string p95 = latencies.Count > 0 ? $"{1000 * latencies[(int)(latencies.Count * 0.95)]:0}" : "–";
        // The semitone case fills two columns: the altered string counts as unplayed, so its
        // credits are false ones, while the untouched strings give the credited share.
        return $"| {name} | {P(row[right].CreditedPercent)} | {P(row[off].FalsePercent)} | {P(row[off].CreditedPercent)} | {P(row[wrong].FalsePercent)} | {P(row[lowest].CreditedPercent)} | {P(row[lowest].FalsePercent)} | {P(row[noisy].CreditedPercent)} | {P(silent.FalsePercent)} | {median} | {p95} |";
    }

    private static string P(double? value) => Program.Percent(value);

    private static int Index(BenchCase[] cases, string name) => Array.FindIndex(cases, c => c.Name == name);
}

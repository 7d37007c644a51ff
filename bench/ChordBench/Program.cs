using System.Diagnostics;
using System.Globalization;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>How well the chord judge credits strummed chords string by string, side by side with the chart players' rule, and what a frame of it costs.</summary>
public static class Program
{
    // A4 of each guitar's takes, in Hz: the game lets the player choose 415 to 466.
    private static readonly double[] ReferencePitches = [440, 432, 446, 440, 452, 425];

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        int probeAt = Array.IndexOf(args, "--probe");
        if (probeAt >= 0)
        {
            // --probe GUITAR CASE STRUM MS[,MS...] [peaks]
            var guitar = GuitarSound.All.First(g => g.Name == args[probeAt + 1]);
            string which = args[probeAt + 2];
            var take = which.StartsWith("one:", StringComparison.Ordinal)
                ? ChordTake.Render(guitar, [(ChordShape.Set.Single(s => s.Name == which[4..]), ChordShape.Set.Single(s => s.Name == which[4..]))], [new StrumStyle(0.5, 0.02, true)], double.Parse(args[probeAt + 5], CultureInfo.InvariantCulture), 11, every: 2.0)
                : Take(guitar, BenchCase.All[int.Parse(which, CultureInfo.InvariantCulture)], Array.IndexOf(GuitarSound.All, guitar), StrumStyle.Varied.Length);
            var after = args[probeAt + 4].Split(',').Select(ms => double.Parse(ms, CultureInfo.InvariantCulture) / 1000).ToArray();
            Probe.Show(take, int.Parse(args[probeAt + 3], CultureInfo.InvariantCulture), after, args.Contains("peaks"), args.Contains("spectrum"), args.Contains("heard"));
            return 0;
        }
        int detailAt = Array.IndexOf(args, "--detail");
        if (detailAt >= 0)
        {
            // --detail GUITAR CASE-NUMBER
            var guitar = GuitarSound.All.First(g => g.Name == args[detailAt + 1]);
            var lines = new List<string>();
            Judging.Run(Take(guitar, BenchCase.All[int.Parse(args[detailAt + 2], CultureInfo.InvariantCulture)], Array.IndexOf(GuitarSound.All, guitar), StrumStyle.Varied.Length), lines);
            lines.ForEach(Console.WriteLine);
            return 0;
        }
        int repeats = args.Contains("--quick") ? 1 : StrumStyle.Varied.Length;
        var guitars = GuitarSound.All.Where(g => !args.Contains("--guitar") || args.Contains(g.Name)).ToArray();
        var cases = BenchCase.All;
        var clock = Stopwatch.StartNew();
        var results = new (Tally Ours, Tally Rule)[guitars.Length, cases.Length];
        var jobs = from g in Enumerable.Range(0, guitars.Length) from c in Enumerable.Range(0, cases.Length) select (g, c);
        Parallel.ForEach(jobs, job =>
        {
            var take = Take(guitars[job.g], cases[job.c], Array.IndexOf(GuitarSound.All, guitars[job.g]), repeats);
            results[job.g, job.c] = Judging.Run(take);
        });
        Console.WriteLine($"# Chord bench ({guitars.Length} guitars, {ChordShape.Set.Length} chords x {repeats} strums per case, {clock.Elapsed.TotalSeconds:0} s)\n");
        if (args.Contains("--summary"))
        {
            for (int g = 0; g < guitars.Length; g++)
            {
                var line = $"{guitars[g].Name,-16}";
                for (int c = 0; c < cases.Length; c++)
                    line += $" {Percent(results[g, c].Ours.CreditedPercent),5}/{Percent(results[g, c].Ours.FalsePercent),-5}";
                Console.WriteLine(line);
            }
        }
        var latencies = new List<double>();
        for (int g = 0; g < guitars.Length; g++)
        {
            var guitar = guitars[g];
            Console.WriteLine($"## {guitar.Name} ({guitar.Rate} Hz, A4 = {ReferencePitches[Array.IndexOf(GuitarSound.All, guitar)]} Hz)\n");
            Console.WriteLine("| case | strings credited % | false credits % | chart rule: credited % | chart rule: false % |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            for (int c = 0; c < cases.Length; c++)
            {
                var (ours, rule) = results[g, c];
                Console.WriteLine($"| {cases[c].Name} | {Percent(ours.CreditedPercent)} | {Percent(ours.FalsePercent)} | {Percent(rule.CreditedPercent)} | {Percent(rule.FalsePercent)} |");
                if (c == 0)
                    latencies.AddRange(ours.Latencies);
            }
            var own = results[g, 0].Ours.Latencies.Order().ToList();
            if (own.Count > 0)
                Console.WriteLine($"\nCredit latency (right chords, from each string's pluck): median {1000 * own[own.Count / 2]:0} ms, 95th percentile {1000 * own[(int)(own.Count * 0.95)]:0} ms");
            Console.WriteLine();
        }
        latencies.Sort();
        if (latencies.Count > 0)
            Console.WriteLine($"## All guitars\n\nCredit latency, right chords, from each string's pluck: median {1000 * latencies[latencies.Count / 2]:0} ms, 95th percentile {1000 * latencies[(int)(latencies.Count * 0.95)]:0} ms ({latencies.Count} notes)\n");
        if (!args.Contains("--no-cost"))
            FrameCost.Report();
        return 0;
    }

    /// <summary>The take of one case on one guitar: every chord of the set, <paramref name="repeats"/> times, each strum in the next style.</summary>
    public static ChordTake Take(GuitarSound guitar, BenchCase benchCase, int guitarIndex, int repeats)
    {
        var chords = new List<(ChordShape, ChordShape?)>();
        for (int r = 0; r < repeats; r++)
        {
            foreach (var shape in ChordShape.Set)
                chords.Add((shape, benchCase.Play(shape, chords.Count)));
        }
        var take = ChordTake.Render(guitar, chords, StrumStyle.Varied, ReferencePitches[guitarIndex], 1000 + guitarIndex);
        foreach (var (sound, rms) in benchCase.Backgrounds)
            take.Add(sound(take.Samples.Length, take.Rate), rms);
        return take;
    }

    private static string Percent(double? value) => value is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "–";
}

using System.Diagnostics;
using System.Globalization;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>How well the chord judge credits strummed chords string by string, side by side with the chart players' rule, and what a frame of it costs.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Contains("--study"))
        {
            Study.Run(args);
            return 0;
        }
        int probeAt = Array.IndexOf(args, "--probe");
        if (probeAt >= 0)
        {
            // --probe GUITAR CASE STRUM MS[,MS...] [peaks] [spectrum] [heard]
            var guitar = Guitar(args[probeAt + 1]);
            var take = Take(guitar, BenchCase.All[int.Parse(args[probeAt + 2], CultureInfo.InvariantCulture)], Repeats(args));
            var after = args[probeAt + 4].Split(',').Select(ms => double.Parse(ms, CultureInfo.InvariantCulture) / 1000).ToArray();
            Probe.Show(take, int.Parse(args[probeAt + 3], CultureInfo.InvariantCulture), after, args.Contains("peaks"), args.Contains("spectrum"), args.Contains("heard"));
            return 0;
        }
        int detailAt = Array.IndexOf(args, "--detail");
        if (detailAt >= 0)
        {
            // --detail GUITAR CASE-NUMBER
            var lines = new List<string>();
            if (args.Contains("why"))
                Judging.Why = [];
            if (args.Contains("trace"))
                Judging.Trace = [];
            Judging.Run(Take(Guitar(args[detailAt + 1]), BenchCase.All[int.Parse(args[detailAt + 2], CultureInfo.InvariantCulture)], Repeats(args)), lines);
            lines.ForEach(Console.WriteLine);
            Judging.Why?.ForEach(w => Console.WriteLine("why " + w));
            Judging.Trace?.ForEach(w => Console.WriteLine("trace " + w));
            return 0;
        }
        int repeats = Repeats(args);
        var guitars = (args.Contains("--recorded") ? Recorded : Sounds)
            .Where(g => !args.Contains("--guitar") || args.Contains(g.Name))
            .Where(g => !(args.Contains("--studied") && g.IsHeldOut) && !(args.Contains("--held-out") && !g.IsHeldOut)).ToArray();
        int rateAt = Array.IndexOf(args, "--rate");
        if (rateAt >= 0)
        {
            // The made guitars at another sample rate (a headset's 16 kHz, a studio's 96): the recorded ones play their files' rate.
            int rate = int.Parse(args[rateAt + 1], CultureInfo.InvariantCulture);
            guitars = [.. guitars.Where(g => g.Recording == null).Select(g => g with { Rate = rate })];
        }
        if (args.Contains("--strums"))
        {
            StrumScan.Run(guitars);
            return 0;
        }
        if (RepoPaths.CorpusMissing is { } missing)
            Console.WriteLine($"# No recorded guitars: {missing}.\n");
        var cases = BenchCase.All;
        var clock = Stopwatch.StartNew();
        var results = new (Tally Ours, Tally Rule)[guitars.Length, cases.Length];
        var jobs = from g in Enumerable.Range(0, guitars.Length) from c in Enumerable.Range(0, cases.Length) select (g, c);
        Parallel.ForEach(jobs, job => results[job.g, job.c] = Judging.Run(Take(guitars[job.g], cases[job.c], repeats)));
        Console.WriteLine($"# Chord bench ({guitars.Length} guitars, {ChordShape.Set.Length} chords x {repeats} strums per case, {clock.Elapsed.TotalSeconds:0} s)\n");
        Goals.Print(guitars, cases, results);
        if (!args.Contains("--summary"))
        {
            for (int g = 0; g < guitars.Length; g++)
                PrintGuitar(guitars[g], cases, results, g);
        }
        if (!args.Contains("--no-cost"))
            FrameCost.Report();
        return 0;
    }

    /// <summary>The take of one case on one guitar: every chord of the set, <paramref name="repeats"/> times, each chord strummed in every style in turn.</summary>
    public static ChordTake Take(GuitarSound guitar, BenchCase benchCase, int repeats)
    {
        var chords = new List<(ChordShape, ChordShape?)>();
        var styles = new List<StrumStyle>();
        for (int r = 0; r < repeats; r++)
        {
            for (int c = 0; c < ChordShape.Set.Length; c++)
            {
                var shape = ChordShape.Set[c];
                chords.Add((shape, benchCase.Play(shape, chords.Count)));
                styles.Add(StrumStyle.Varied[(c + r) % StrumStyle.Varied.Length]);
            }
        }
        int index = Array.FindIndex(Sounds, g => g.Name == guitar.Name);
        var take = ChordTake.Render(guitar, chords, styles, ReferencePitch(guitar), 1000 + index);
        foreach (var (sound, rms) in benchCase.Backgrounds)
            take.Add(sound(take.Samples.Length, take.Rate), rms);
        return take;
    }

    /// <summary>A4 in Hz each guitar is tuned to: the game lets the player choose 415 to 466.</summary>
    public static double ReferencePitch(GuitarSound guitar) => guitar.Name switch
    {
        "steel" => 440,
        "nylon" => 432,
        "parlour" => 446,
        "electric-bridge" => 440,
        "electric-neck" => 452,
        "waveguide" => 425,
        "jumbo" => 438,
        "old-strings" => 444,
        "humbucker" => 415,
        "classical-room" => 442,
        "archtop" => 436,
        "single-coil" => 448,
        "travel" => 430,
        "waveguide-dark" => 460,
        _ => 440,
    };

    // The recorded guitars play the corpus's notes: only where the corpus is.
    private static readonly GuitarSound[] Recorded = RepoPaths.CorpusFolder != null ? GuitarSound.Recorded : [];

    // Every guitar the bench plays: the made ones, then the recorded ones.
    private static readonly GuitarSound[] Sounds = [.. GuitarSound.All, .. Recorded];

    private static GuitarSound Guitar(string name) => Sounds.First(g => g.Name == name);

    // Strums of each chord per case: every style twice, unless --quick.
    private static int Repeats(string[] args) => args.Contains("--quick") ? StrumStyle.Varied.Length : 2 * StrumStyle.Varied.Length;

    private static void PrintGuitar(GuitarSound guitar, BenchCase[] cases, (Tally Ours, Tally Rule)[,] results, int g)
    {
        string held = guitar.IsHeldOut ? ", held out" : "";
        Console.WriteLine($"## {guitar.Name} ({guitar.Rate} Hz, A4 = {ReferencePitch(guitar)} Hz{held})\n");
        Console.WriteLine("| case | strings credited % | false credits % | chart rule: credited % | chart rule: false % |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        for (int c = 0; c < cases.Length; c++)
        {
            var (ours, rule) = results[g, c];
            Console.WriteLine($"| {cases[c].Name} | {Percent(ours.CreditedPercent)} | {Percent(ours.FalsePercent)} | {Percent(rule.CreditedPercent)} | {Percent(rule.FalsePercent)} |");
        }
        Console.WriteLine();
    }

    /// <summary>A percentage with one decimal, or a dash for none.</summary>
    public static string Percent(double? value) => value is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "–";
}

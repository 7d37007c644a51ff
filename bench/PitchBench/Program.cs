using System.Diagnostics;
using System.Globalization;
using Fretline.Desktop.Commands;
using Fretline.Platform.Audio;
using Fretline.Tests.Support;

namespace Fretline.Bench.Pitch;

/// <summary>Accuracy and cost of the pitch detector, side by side with the peer command-line detector.</summary>
public static class Program
{
    private static readonly string[] Methods = ["yin", "yinfft", "yinfast", "mcomb", "fcomb", "schmitt", "specacf"];
    private static readonly int[] Buffers = [1024, 2048, 4096];
    private static readonly string[] Bands = ["all", "E2-E3", "E3-E4", "E4-E6"];

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 2 && args[0] == "detect")
            return DetectCommand.Run(args[1], Console.Out, Console.Error);

        string corpus = RepoPaths.CorpusFolder ?? throw new InvalidOperationException(RepoPaths.CorpusMissing);
        bool oursOnly = args.Contains("--ours");
        var notes = TruthNote.Load(corpus);
        var audio = Conditions.Decode(notes);
        string scratch = Path.Combine(Path.GetTempPath(), "pitchbench");
        Directory.CreateDirectory(scratch);
        bool havePeer = !oursOnly && PeerInstalled();
        if (!havePeer && !oursOnly)
            Console.WriteLine("aubiopitch not found: run bench/PitchBench/setup.sh for the side-by-side columns");

        var clean = Conditions.Build("clean", notes, audio);
        int listAt = Array.IndexOf(args, "--files");
        if (listAt >= 0)
        {
            ListGross(listAt + 1 < args.Length ? Conditions.Build(args[listAt + 1], notes, audio) : clean);
            return 0;
        }
        string bestMethod = "yinfft";
        int bestBuffer = 2048;
        Console.WriteLine($"# Pitch detector benchmark ({notes.Count} notes)\n");
        if (havePeer)
        {
            Console.WriteLine("## Peer methods on the clean corpus (hop 20 ms)\n");
            Console.WriteLine("| method | buffer | within 50 c % | gross % | median |c| |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            double bestWithin = -1;
            foreach (var method in Methods)
                foreach (var buffer in Buffers)
                {
                    var t = ScorePeer(clean, method, buffer, scratch, "clean");
                    var (w, g, m, _) = t.Figures("all");
                    Console.WriteLine($"| {method} | {buffer} | {w:0.00} | {g:0.00} | {m:0.00} |");
                    if (w > bestWithin)
                    {
                        bestWithin = w;
                        bestMethod = method;
                        bestBuffer = buffer;
                    }
                }
            Console.WriteLine($"\nMost segments within 50 cents: {bestMethod} at buffer {bestBuffer}.\n");
        }

        foreach (var condition in Conditions.Names)
        {
            var cases = condition == "clean" ? clean : Conditions.Build(condition, notes, audio);
            var ours = ScoreOurs(cases);
            var peer = havePeer ? ScorePeer(cases, bestMethod, bestBuffer, scratch, condition) : null;
            Console.WriteLine($"## {condition}\n");
            Console.WriteLine($"| band | segments | within 50 c %: ours | {bestMethod}@{bestBuffer} | gross %: ours | {bestMethod}@{bestBuffer} | median |c|: ours | {bestMethod}@{bestBuffer} |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var band in Bands)
            {
                var (w, g, m, n) = ours.Figures(band);
                var (pw, pg, pm, _) = peer?.Figures(band) ?? (double.NaN, double.NaN, double.NaN, 0);
                Console.WriteLine($"| {band} | {n} | {w:0.00} | {pw:0.00} | {g:0.00} | {pg:0.00} | {m:0.00} | {pm:0.00} |");
            }
            Console.WriteLine();
        }

        if (!oursOnly)
        {
            Cost(notes, audio, scratch, havePeer, bestMethod, bestBuffer);
            FrameCost.Report(audio[notes.First(n => n.SampleRate == 48000 && n.Midi == 45).File]);
        }
        return 0;
    }

    // Notes with gross errors, with the wrong values, to see where the detector goes astray.
    private static void ListGross(List<BenchCase> cases)
    {
        foreach (var c in cases)
        {
            var track = Tracks.Ours(c);
            foreach (var (offset, note) in c.Notes)
            {
                var bad = track.Where(p => p.Time >= offset + note.Start + 0.06 && p.Time <= offset + note.End - 0.02
                    && (p.Hz <= 0 || Math.Abs(p.Hz / note.MeasuredHz - 1) > 0.2)).ToList();
                if (bad.Count > 0)
                    Console.WriteLine($"{c.Name} {note.MeasuredHz:0.0} Hz: {bad.Count} gross, " + string.Join(" ", bad.Take(12).Select(p => $"{p.Time:0.00}:{p.Hz:0}")));
            }
        }
    }

    private static Tally ScoreOurs(List<BenchCase> cases)
    {
        var tracks = new List<(double, double)>[cases.Count];
        Parallel.For(0, cases.Count, i => tracks[i] = Tracks.Ours(cases[i]));
        var tally = new Tally();
        for (int i = 0; i < cases.Count; i++)
            foreach (var (offset, note) in cases[i].Notes)
                tally.Add(tracks[i], offset, note);
        return tally;
    }

    private static Tally ScorePeer(List<BenchCase> cases, string method, int buffer, string scratch, string condition)
    {
        var tracks = new List<(double, double)>[cases.Count];
        Parallel.For(0, cases.Count, i =>
        {
            var c = cases[i];
            string wav = condition == "clean" ? c.Notes[0].Note.File : ScratchWav(scratch, condition, c);
            tracks[i] = Tracks.Aubio(wav, c.Rate, method, buffer);
        });
        var tally = new Tally();
        for (int i = 0; i < cases.Count; i++)
            foreach (var (offset, note) in cases[i].Notes)
                tally.Add(tracks[i], offset, note);
        return tally;
    }

    private static string ScratchWav(string scratch, string condition, BenchCase c)
    {
        string dir = Path.Combine(scratch, condition.Replace(' ', '-'));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, c.Name + ".wav");
        // Written on every run, so a changed condition never meets a stale copy.
        WavWriter.Write(path, c.Samples, c.Rate);
        return path;
    }

    private static void Cost(List<TruthNote> notes, Dictionary<string, float[]> audio, string scratch, bool havePeer, string bestMethod, int bestBuffer)
    {
        var joined = notes.Where(n => n.SampleRate == 44100).SelectMany(n => audio[n.File]).ToArray();
        string path = Path.Combine(scratch, "iso44k-joined.wav");
        WavWriter.Write(path, joined, 44100, 1, WavSampleFormat.Pcm16);
        double seconds = joined.Length / 44100.0;
        string self = Environment.ProcessPath!;
        string dll = typeof(Program).Assembly.Location;
        string[] selfArgs = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [dll, "detect", path] : ["detect", path];

        Console.WriteLine($"## Cost: whole process on one file of {seconds:0.0} s (all iso44k notes joined), best of 5\n");
        Console.WriteLine("| detector | CPU s | audio s per CPU s |");
        Console.WriteLine("|---|---:|---:|");
        void Row(string label, string program, string[] a)
        {
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                var (code, cpu) = ChildCpu.Run(program, a);
                if (code != 0)
                    throw new InvalidOperationException($"{label} exited with {code}");
                best = Math.Min(best, cpu);
            }
            Console.WriteLine($"| {label} | {best:0.000} | {seconds / best:0} |");
        }
        Row("ours (detect command)", self, selfArgs);
        if (havePeer)
        {
            Row($"{bestMethod}@{bestBuffer}", "aubiopitch", Tracks.AubioArgs(path, 44100, bestMethod, bestBuffer));
            if (bestMethod != "yinfft" || bestBuffer != 2048)
                Row("yinfft@2048", "aubiopitch", Tracks.AubioArgs(path, 44100, "yinfft", 2048));
        }
        Console.WriteLine();
    }

    private static bool PeerInstalled()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("aubiopitch", "--help") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

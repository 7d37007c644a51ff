/*
 * Measures the import command as a separate process, on the largest shared tab file of each format
 * and on generated files. Main first collects the files, then times a bare start of the program as
 * a baseline, then prints a row of medians for each file. Generated files and the import's output
 * live in a scratch folder.
 */
using System.Globalization;
using System.Text;
using Fretline.Tests.Support;

namespace Fretline.Bench.Import;

/// <summary>Import time (CPU of the whole process) and peak memory of <c>fretline import</c> for the largest shared file of each format and for generated files of many bars and tracks.</summary>
public static class Program
{
    private const int Runs = 5;

    public static int Main(string[] args)
    {
        // Keeps the decimal point in the table whatever the machine's locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var fretline = TimedRun.GameExecutable(args);
        if (!TimedRun.Installed())
            return 1;
        var scratch = Directory.CreateTempSubdirectory("importbench").FullName;
        var files = new List<(string Name, string Path)>();
        foreach (var format in (string[])["guitarpro3", "guitarpro4", "guitarpro5", "guitarpro6", "guitarpro7", "guitarpro8", "musicxml"])
        {
            // Without the shared folder the list stays empty, which the check after the loop
            // reports; the generated files are measured either way.
            if (TabFiles.Folder is not { } folder)
                break;
            // Each format needs its own subfolder with at least one file, as First throws on an
            // empty sequence.
            var largest = Directory.GetFiles(Path.Combine(folder, format)).OrderByDescending(static f => new FileInfo(f).Length).First();
            files.Add((format, largest));
        }
        if (files.Count == 0)
            Console.WriteLine("(../shared/tabs is not beside the checkout: only generated files are measured)\n");
        // Going from 1 to 12 tracks, or from 50 to 400 bars, changes one dimension at a time, so
        // the rows show how the cost grows with each.
        files.Add(("generated gp5, 1 track", Generated.GuitarPro(scratch, tracks: 1, bars: 50)));
        files.Add(("generated gp5, 12 tracks", Generated.GuitarPro(scratch, tracks: 12, bars: 50)));
        files.Add(("generated gp5, 12 tracks", Generated.GuitarPro(scratch, tracks: 12, bars: 400)));
        files.Add(("generated musicxml", Generated.MusicXml(scratch, bars: 50)));
        files.Add(("generated musicxml", Generated.MusicXml(scratch, bars: 400)));
        files.Add(("generated mid", Generated.Midi(scratch, bars: 50)));
        files.Add(("generated mid", Generated.Midi(scratch, bars: 400)));

        Console.WriteLine($"# fretline import: whole-process CPU and peak memory, median of {Runs} runs\n");
        Console.WriteLine("| file | format | KB | process CPU ms | wall ms | peak RSS MB | CPU ms per KB | within 100 ms and 60 MB |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---|");
        // The cost of merely starting the process, subtracted below for the CPU time per KB.
        var baseline = TimedRun.Median(fretline, ["--version"], Runs);
        Console.WriteLine($"| (process start: fretline --version) | | | {baseline.CpuMs:0} | {baseline.WallMs:0} | {baseline.RssMb:0} | | |");
        var output = Path.Combine(scratch, "out.json");
        foreach (var (name, path) in files)
        {
            var run = TimedRun.Median(fretline, ["import", path, "-o", output], Runs);
            var kb = new FileInfo(path).Length / 1024.0;
            // A non-zero exit code is shown in place of yes or no. The limits apply to the whole
            // process, start included: with a baseline of 40 ms, a 110 KB file that takes 95 ms
            // passes the CPU limit and shows (95 - 40) / 110 = 0.50 ms per KB.
            var ok = run.ExitCode == 0 && run.CpuMs < 100 && run.RssMb < 60 ? "yes" : run.ExitCode != 0 ? $"exit {run.ExitCode}" : "no";
            Console.WriteLine($"| {Path.GetFileName(path)} | {name} | {kb:0.0} | {run.CpuMs:0} | {run.WallMs:0} | {run.RssMb:0} | {(run.CpuMs - baseline.CpuMs) / kb:0.00} | {ok} |");
        }
        if (args.Contains("--keep"))
            Console.WriteLine($"\n(the files are kept in {scratch})");
        else
            Directory.Delete(scratch, recursive: true);
        return 0;
    }
}

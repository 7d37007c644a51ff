using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fretline.Bench.DetectMemory;

/// <summary>Peak resident memory of the game's commands on long and lying WAV files, measured with /usr/bin/time -v.</summary>
public static partial class Program
{
    private const string Time = "/usr/bin/time";

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        int at = Array.IndexOf(args, "--fretline");
        string fretline = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "fretline");
        if (!File.Exists(Time))
        {
            Console.Error.WriteLine($"{Time} is not installed (Debian package \"time\")");
            return 1;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "detectmemory");
        Directory.CreateDirectory(scratch);
        string hour = Recordings.Plucks(scratch, 60);
        string ten = Recordings.Plucks(scratch, 10);
        string eleven = Recordings.Plucks(scratch, 11);
        string claims = Recordings.ClaimsGigahertz(scratch);

        Console.WriteLine($"# Peak memory of {fretline}\n");
        Console.WriteLine("| run | file | peak RSS MB | wall s | exit |");
        Console.WriteLine("|---|---|---:|---:|---:|");
        Row("detect", hour, ["detect", hour]);
        Row("detect", ten, ["detect", ten]);
        Row("detect", claims, ["detect", claims]);
        string[] listen = ["--headless", "--frames", "120", "--click", "Press and start tuning pitches!@2", "--mic-file"];
        Row("--mic-file, listening", ten, [.. listen, ten]);
        Row("--mic-file, listening", eleven, [.. listen, eleven]);
        Row("--headless, no file", "", ["--headless", "--frames", "120"]);

        void Row(string name, string file, string[] command)
        {
            var (rss, wall, code) = Measure(fretline, command);
            string size = file.Length == 0 ? "" : $"{Path.GetFileName(file)} ({new FileInfo(file).Length / 1e6:0.#} MB)";
            Console.WriteLine($"| {name} | {size} | {rss:0} | {wall:0.00} | {code} |");
        }
        return 0;
    }

    private static (double RssMb, double WallSeconds, int ExitCode) Measure(string program, string[] args)
    {
        var info = new ProcessStartInfo(Time) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", program, .. args])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // The commands' own output is read and dropped, as a pipe to /dev/null would.
        var drain = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        string report = process.StandardError.ReadToEnd();
        process.WaitForExit();
        drain.Wait();
        double rss = double.Parse(Rss().Match(report).Groups[1].Value, CultureInfo.InvariantCulture) / 1024;
        var wall = Wall().Match(report);
        double seconds = double.Parse(wall.Groups[2].Value, CultureInfo.InvariantCulture)
            + 60 * (wall.Groups[1].Success ? double.Parse(wall.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
        return (rss, seconds, process.ExitCode);
    }

    [GeneratedRegex(@"Maximum resident set size \(kbytes\): (\d+)")]
    private static partial Regex Rss();

    [GeneratedRegex(@"Elapsed \(wall clock\) time \(h:mm:ss or m:ss\): (?:(\d+):)?(\d+(?:\.\d+)?)$", RegexOptions.Multiline)]
    private static partial Regex Wall();
}

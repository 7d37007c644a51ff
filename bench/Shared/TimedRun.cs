using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fretline.Bench;

/// <summary>Runs a program under /usr/bin/time -v and reads its CPU time (user + system), wall time and peak resident memory.</summary>
public static partial class TimedRun
{
    /// <summary>The measuring program.</summary>
    public const string Time = "/usr/bin/time";

    /// <summary>What one run cost.</summary>
    public readonly record struct Cost(int ExitCode, double CpuMs, double WallMs, double RssMb);

    /// <summary>The game's executable to measure: the one named after <c>--fretline</c> on the bench's command line, else the one built beside the bench.</summary>
    public static string GameExecutable(string[] args)
    {
        var at = Array.IndexOf(args, "--fretline");
        return at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "fretline");
    }

    /// <summary>Whether the measuring program is installed; says so on standard error where it is not.</summary>
    public static bool Installed()
    {
        if (File.Exists(Time))
            return true;
        Console.Error.WriteLine($"{Time} is not installed (Debian package \"time\")");
        return false;
    }

    /// <summary>The median of several runs, by CPU time.</summary>
    public static Cost Median(string program, string[] args, int runs)
    {
        var costs = Enumerable.Range(0, runs).Select(_ => Once(program, args)).OrderBy(static c => c.CpuMs).ToList();
        return costs[runs / 2];
    }

    /// <summary>What one run cost.</summary>
    public static Cost Once(string program, string[] args)
    {
        var info = new ProcessStartInfo(Time) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", program, .. args])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // The program's own output is read and dropped, as a pipe to /dev/null would.
        var drain = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        var report = process.StandardError.ReadToEnd();
        process.WaitForExit();
        drain.Wait();
        double Number(Regex pattern) => double.Parse(pattern.Match(report).Groups[1].Value, CultureInfo.InvariantCulture);
        var wall = Wall().Match(report);
        var seconds = double.Parse(wall.Groups[2].Value, CultureInfo.InvariantCulture)
            + 60 * (wall.Groups[1].Success ? double.Parse(wall.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
        return new Cost(process.ExitCode, 1000 * (Number(User()) + Number(System())), 1000 * seconds, Number(Rss()) / 1024);
    }

    [GeneratedRegex(@"User time \(seconds\): ([\d.]+)")]
    private static partial Regex User();

    [GeneratedRegex(@"System time \(seconds\): ([\d.]+)")]
    private static partial Regex System();

    [GeneratedRegex(@"Maximum resident set size \(kbytes\): (\d+)")]
    private static partial Regex Rss();

    [GeneratedRegex(@"Elapsed \(wall clock\) time \(h:mm:ss or m:ss\): (?:(\d+):)?(\d+(?:\.\d+)?)$", RegexOptions.Multiline)]
    private static partial Regex Wall();
}

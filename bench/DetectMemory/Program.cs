/*
 * Runs the game executable on generated WAV files and prints a Markdown table of peak memory, wall
 * time and exit code. Main finds the executable, checks that the timing tool is installed, writes
 * the recordings to a scratch folder, then has the local function Row start one timed run per
 * table line. A failed run shows only in the exit column, as Main still returns 0.
 */
using System.Globalization;

namespace Fretline.Bench.DetectMemory;

/// <summary>Peak resident memory of the game's commands on long and lying WAV files, measured with /usr/bin/time -v.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string fretline = TimedRun.GameExecutable(args);
        if (!TimedRun.Installed())
            return 1;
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
        // Ends with the option that takes a path, so the file must be appended directly after it.
        string[] listen = ["--headless", "--frames", "120", "--click", "Press and start tuning pitches!@2", "--mic-file"];
        Row("--mic-file, listening", ten, [.. listen, ten]);
        Row("--mic-file, listening", eleven, [.. listen, eleven]);
        Row("--headless, no file", "", ["--headless", "--frames", "120"]);

        void Row(string name, string file, string[] command)
        {
            var cost = TimedRun.Once(fretline, command);
            // An empty name means a run without a file; FileInfo would throw on an empty path.
            string size = file.Length == 0 ? "" : $"{Path.GetFileName(file)} ({new FileInfo(file).Length / 1e6:0.#} MB)";
            Console.WriteLine($"| {name} | {size} | {cost.RssMb:0} | {cost.WallMs / 1000:0.00} | {cost.ExitCode} |");
        }
        return 0;
    }
}

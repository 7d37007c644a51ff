using System.Diagnostics;

namespace Fretline.Tests;

/// <summary>Runs the built game as a separate process, as a player or a script would.</summary>
internal static class Fretline
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "fretline");

    /// <summary>Asserts that the run ended well: exit code 0 (its error output as the message) and no exception in its output.</summary>
    public static void AssertClean(Result result)
    {
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool underXvfb = false, int timeoutSeconds = 120, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        if (underXvfb)
        {
            info.FileName = Xvfb.Program ?? throw new InvalidOperationException(Xvfb.Missing);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Executable })
                info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = Executable;
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;
        // A run keeps its settings and its songs in folders of its own unless told, so it never reads or writes the
        // user's or another run's.
        string? settings = null;
        foreach (var (variable, folder) in new[] { (ConfigHome, "config"), (DataHome, "data") })
        {
            if (environment?.ContainsKey(variable) == true)
                continue;
            settings ??= Directory.CreateTempSubdirectory("fretline-run-").FullName;
            info.Environment[variable] = Path.Combine(settings, folder);
        }
        try
        {
            if (!underXvfb)
                return Start(info, args, timeoutSeconds);
            // Two xvfb-run -a started together can pick the same display number, and one of them fails: runs of
            // this process wait for each other, and a server another process took first is tried again.
            lock (XvfbGate)
            {
                var result = Start(info, args, timeoutSeconds);
                for (var attempt = 1; attempt < 3 && result.Error.Contains("xvfb-run: error", StringComparison.Ordinal); attempt++)
                    result = Start(info, args, timeoutSeconds);
                return result;
            }
        }
        finally
        {
            if (settings != null)
                Directory.Delete(settings, recursive: true);
        }
    }

    private const string ConfigHome = "XDG_CONFIG_HOME";

    private const string DataHome = "XDG_DATA_HOME";

    private static readonly object XvfbGate = new();

    private static Result Start(ProcessStartInfo info, IEnumerable<string> args, int timeoutSeconds)
    {
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"fretline {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

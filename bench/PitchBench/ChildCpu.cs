/*
 * Starts child processes and waits for them, either for their CPU time or for their text. Run
 * takes the difference of the getrusage totals before and after the child. Those totals cover all
 * children this process has waited for, so another child ending meanwhile would be counted too;
 * runs must not overlap.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fretline.Bench.Pitch;

/// <summary>Runs a program to the end and measures the CPU time (user + system) of the whole process.</summary>
public static partial class ChildCpu
{
    /// <summary>Runs the program with its output discarded; returns its exit code and CPU seconds.</summary>
    public static (int ExitCode, double CpuSeconds) Run(string program, params string[] args)
    {
        double before = Children();
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are emptied while the child runs; a full pipe would block it and WaitForExit
        // would not return.
        var drainOut = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        var drainErr = p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        p.WaitForExit();
        Task.WaitAll(drainOut, drainErr);
        // The totals are read only after the wait, because a child's time is added once it has
        // been waited for.
        return (p.ExitCode, Children() - before);
    }

    /// <summary>Runs a program and returns its standard output.</summary>
    public static string Output(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read in the background, so a child that writes much to standard error cannot stall while
        // standard output is read.
        var err = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        err.Wait();
        return text;
    }

    private static double Children()
    {
        // Passing -1 selects the waited-for children rather than this process.
        if (GetRusage(-1, out var u) != 0)
            throw new InvalidOperationException("getrusage failed");
        return u.UserSec + u.UserUsec / 1e6 + u.SysSec + u.SysUsec / 1e6;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out RUsage usage);

    /// <summary>
    /// The order and sizes must match the native struct. The call fills all of it, so the fields
    /// after the CPU times must stay although only those times are read.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec;
        public long UserUsec;
        public long SysSec;
        public long SysUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }
}

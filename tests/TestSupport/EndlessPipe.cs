using System.Diagnostics;

namespace Fretline.Tests.Support;

/// <summary>A named pipe in a temporary folder that a writer process fills with zeros for as long as anyone reads it.</summary>
public sealed class EndlessPipe : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-pipe-").FullName;
    private readonly Process _writer;

    /// <summary>Makes the pipe, named <paramref name="name"/>, and starts its writer, which waits until a reader opens it.</summary>
    public EndlessPipe(string name)
    {
        Path = System.IO.Path.Combine(_folder, name);
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [Path]))!)
        {
            mkfifo.WaitForExit();
            if (mkfifo.ExitCode != 0)
                throw new InvalidOperationException($"mkfifo {Path} failed");
        }
        _writer = Process.Start(new ProcessStartInfo("sh", ["-c", "exec cat /dev/zero > \"$0\"", Path]))!;
    }

    /// <summary>The pipe's path.</summary>
    public string Path { get; }

    public void Dispose()
    {
        _writer.Kill();
        _writer.WaitForExit();
        _writer.Dispose();
        Directory.Delete(_folder, true);
    }
}

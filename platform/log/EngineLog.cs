namespace Fretline.Platform.Log;

/// <summary>The engine log: plain text lines to standard output, an optional file and test captures.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static TextWriter? _console = Console.Out;
    private static StreamWriter? _file;
    private static string? _filePath;
    private static readonly List<Action<string>> Listeners = [];

    /// <summary>Whether lines go to standard output (on by default; tests switch it off).</summary>
    public static bool ToConsole
    {
        get => _console != null;
        set => _console = value ? Console.Out : null;
    }

    /// <summary>Writes one line, markup kept as written.</summary>
    public static void Write(string line)
    {
        lock (Gate)
        {
            _console?.WriteLine(line);
            WriteFile(line);
            foreach (var listener in Listeners)
                listener(line);
        }
    }

    /// <summary>Writes the type and message of an exception that ended a call.</summary>
    public static void Exception(Exception e, string where) =>
        Write($"{e.GetType().FullName}: {e.Message} (in {where})");

    /// <summary>Also writes every line to a file, replacing its contents; null stops it.</summary>
    /// <remarks>A file that cannot be written later (a full disk) is said once on the error stream and then left; the game goes on.</remarks>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            CloseFile();
            _file = path == null ? null : new StreamWriter(path, append: false) { AutoFlush = true };
            _filePath = path;
        }
    }

    /// <summary>Starts collecting lines into a list until the returned handle is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
            Listeners.Add(capture.Add);
        return capture;
    }

    private static void WriteFile(string line)
    {
        if (_file == null)
            return;
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException e)
        {
            Abandon(e);
        }
    }

    private static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException e)
        {
            Abandon(e);
        }
        _file = null;
    }

    // The writer still holds the line that failed, so it is dropped without another flush.
    private static void Abandon(IOException e)
    {
        Console.Error.WriteLine($"warning: the log file {_filePath} cannot be written ({Reason(e)}); the game goes on without it");
        var file = _file;
        _file = null;
        try
        {
            file?.BaseStream.Dispose();
        }
        catch (IOException)
        {
            // Closing a file that cannot take its last bytes fails again; it is closed all the same.
        }
    }

    // The runtime's message names the file again after " : "; the warning names it already.
    private static string Reason(IOException e)
    {
        var cut = e.Message.IndexOf(" : '", StringComparison.Ordinal);
        return (cut < 0 ? e.Message : e.Message[..cut]).TrimEnd('.', ' ');
    }

    internal static void Remove(Action<string> listener)
    {
        lock (Gate)
            Listeners.Remove(listener);
    }
}

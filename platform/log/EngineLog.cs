namespace Fretline.Platform.Log;

/// <summary>The engine log: plain text lines to standard output, an optional file and test captures.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static TextWriter? _console = Console.Out;
    private static StreamWriter? _file;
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
            _file?.WriteLine(line);
            foreach (var listener in Listeners)
                listener(line);
        }
    }

    /// <summary>Writes the type and message of an exception that ended a call.</summary>
    public static void Exception(Exception e, string where) =>
        Write($"{e.GetType().FullName}: {e.Message} (in {where})");

    /// <summary>Also writes every line to a file, replacing its contents; null stops it.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = path == null ? null : new StreamWriter(path, append: false) { AutoFlush = true };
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

    internal static void Remove(Action<string> listener)
    {
        lock (Gate)
            Listeners.Remove(listener);
    }
}

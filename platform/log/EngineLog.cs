namespace Fretline.Platform.Log;

/// <summary>
/// The engine log of this thread: the log of the game that runs on it, which its host chooses. A thread that
/// runs no game writes to a log of its own, to standard output.
/// </summary>
public static class EngineLog
{
    [ThreadStatic]
    private static LogSink? _current;

    /// <summary>The log lines written on this thread go to.</summary>
    public static LogSink Current
    {
        get => _current ??= new LogSink();
        set => _current = value;
    }

    /// <summary>Whether this thread's lines go to standard output.</summary>
    public static bool ToConsole
    {
        get => Current.ToConsole;
        set => Current.ToConsole = value;
    }

    /// <summary>Writes one line, markup kept as written.</summary>
    public static void Write(string line) => Current.Write(line);

    /// <summary>Writes the type and message of an exception that ended a call.</summary>
    public static void Exception(Exception e, string where) =>
        Write($"{e.GetType().FullName}: {e.Message} (in {where})");

    /// <summary>Also writes this thread's lines to a file, replacing its contents; null stops it.</summary>
    public static void SetFile(string? path) => Current.SetFile(path);

    /// <summary>Starts collecting this thread's lines into a list until the returned handle is disposed.</summary>
    public static LogCapture Capture() => Current.Capture();
}

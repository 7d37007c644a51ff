namespace Fretline.Platform.Log;

/// <summary>One engine log: plain text lines to standard output (unless switched off), an optional file and test captures.</summary>
public sealed class LogSink
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _listeners = [];
    private TextWriter? _console = Console.Out;
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Whether lines go to standard output (on by default; tests switch it off).</summary>
    public bool ToConsole
    {
        get => _console != null;
        set => _console = value ? Console.Out : null;
    }

    /// <summary>Writes one line, markup kept as written.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            _console?.WriteLine(line);
            WriteFile(line);
            foreach (var listener in _listeners)
                listener(line);
        }
    }

    /// <summary>Also writes every line to a file, replacing its contents; null stops it.</summary>
    /// <remarks>A file that cannot be written later (a full disk) is said once on the error stream and then left; the game goes on.</remarks>
    public void SetFile(string? path)
    {
        lock (_gate)
        {
            CloseFile();
            _file = path == null ? null : new StreamWriter(path, append: false) { AutoFlush = true };
            _filePath = path;
        }
    }

    /// <summary>Starts collecting lines into a list until the returned handle is disposed.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        lock (_gate)
            _listeners.Add(capture.Add);
        return capture;
    }

    internal void Remove(Action<string> listener)
    {
        lock (_gate)
            _listeners.Remove(listener);
    }

    private void WriteFile(string line)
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

    private void CloseFile()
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
    private void Abandon(IOException e)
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
}

namespace Fretline.Platform.Log;

/// <summary>Lines written to a log while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly LogSink _log;

    internal LogCapture(LogSink log) => _log = log;

    /// <summary>The captured lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    internal void Add(string line) => _lines.Add(line);

    public void Dispose() => _log.Remove(Add);
}

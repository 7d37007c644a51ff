using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;

namespace Fretline.Tests.Board;

/// <summary>
/// A test's run of the whole game: the class-wide state a board run leaves behind set back before and after, the
/// engine log captured (off the console), and, once opened, a headless host over the game's build list.
/// </summary>
internal sealed class BoardRun : IDisposable
{
    private HeadlessHost? _host;

    public BoardRun()
    {
        BoardRig.ResetShared();
        EngineLog.ToConsole = false;
        Log = EngineLog.Capture();
    }

    public LogCapture Log { get; }

    /// <summary>The host <see cref="Open"/> made.</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the run has no host yet");

    /// <summary>Makes the host over the game's build list (on the virtual audio device unless given a system), loading no scene.</summary>
    public HeadlessHost Open(AudioSystem? audio = null)
    {
        _host = new HeadlessHost(BuildList.All, audio);
        return _host;
    }

    /// <summary>Makes the host and runs the board's first frame.</summary>
    public HeadlessHost OpenBoard(AudioSystem? audio = null)
    {
        var host = Open(audio);
        host.Begin(BuildList.Board);
        host.Step();
        return host;
    }

    /// <summary>Ends the host, then the capture, and sets the class-wide state back.</summary>
    public void Dispose()
    {
        _host?.Dispose();
        Log.Dispose();
        BoardRig.ResetShared();
    }
}

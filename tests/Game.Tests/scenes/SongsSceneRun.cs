using Fretline.Game;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;

namespace Fretline.Tests.Scenes;

/// <summary>
/// A test's run of the Songs scene over a folder of its own: the engine log captured (off the console), the game's
/// texts registered, no built-in song chosen yet, the file browser opening in the folder, and, once opened, a
/// headless host on the Songs scene. The browser's folder is forgotten and the folder removed at the end.
/// </summary>
internal sealed class SongsSceneRun : IDisposable
{
    private HeadlessHost? _host;

    /// <summary>A run over a new temporary folder whose name starts with <paramref name="prefix"/>.</summary>
    public SongsSceneRun(string prefix)
    {
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        EngineLog.ToConsole = false;
        Log = EngineLog.Capture();
        TextResources.Register(typeof(GameInfo).Assembly);
        LevelAbstract.lev = 0;
        FileBrowser.LastDirectory = Folder;
    }

    public string Folder { get; }

    public LogCapture Log { get; }

    /// <summary>The host <see cref="Open"/> made last.</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the run has no host yet");

    /// <summary>Makes a host over the game's build list and runs the Songs scene's first frame.</summary>
    public HeadlessHost Open()
    {
        _host = new HeadlessHost(BuildList.All);
        _host.Begin(BuildList.Songs);
        _host.Step();
        return _host;
    }

    /// <summary>Ends the last host, then the capture; forgets the browser's folder and removes the folder.</summary>
    public void Dispose()
    {
        _host?.Dispose();
        Log.Dispose();
        FileBrowser.LastDirectory = null;
        Directory.Delete(Folder, recursive: true);
    }
}

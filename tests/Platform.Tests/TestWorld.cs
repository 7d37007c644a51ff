using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests;

/// <summary>An engine over scenes built by the test, stepped by hand at a fixed frame time.</summary>
internal sealed class TestWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly LogCapture _log;

    public TestWorld(params Action[] scenes)
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        var list = scenes.Length == 0 ? [static () => { }] : scenes;
        Engine = new Engine([.. list.Select((build, i) => new SceneDefinition($"Scene{i}", build))]);
        Engine.Begin(0);
    }

    public Engine Engine { get; }

    public IReadOnlyList<string> Log => _log.Lines;

    /// <summary>Runs frames of the given real length (1/60 s unless told).</summary>
    public void Step(int frames = 1, double seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(seconds);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
    }
}

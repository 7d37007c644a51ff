using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Support;

/// <summary>The headless game over scenes built by the test, with the engine log captured, stepped by hand at 1/60 s frames.</summary>
public sealed class TestWorld : IDisposable
{
    public const double Frame = HeadlessHost.FrameSeconds;

    private readonly LogCapture _log;
    private readonly HeadlessHost _host;

    /// <summary>Scenes Scene0, Scene1, ... of the build list, the first one loaded, over the virtual audio device.</summary>
    public TestWorld(params Action[] scenes)
        : this(null, scenes)
    {
    }

    /// <summary>The same over a given audio device.</summary>
    public TestWorld(IAudioDevice? device, params Action[] scenes)
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        var list = scenes.Length == 0 ? [static () => { }] : scenes;
        var audio = new AudioSystem(device ?? new VirtualAudioDevice(), new AudioOptions());
        _host = new HeadlessHost([.. list.Select((build, i) => new SceneDefinition($"Scene{i}", build))], audio);
        _host.Begin(0);
    }

    public GameEngine Engine => _host.Engine;

    public AudioSystem Audio => _host.Audio;

    public IReadOnlyList<string> Log => _log.Lines;

    /// <summary>Runs frames of the given real length (1/60 s unless told).</summary>
    public void Step(int frames = 1, double seconds = Frame) => _host.Step(frames, seconds);

    /// <summary>Runs one frame of 1/60 s with the host's clock at the time given, in seconds.</summary>
    public void StepAt(double hostSeconds) => _host.StepAt(hostSeconds);

    /// <summary>Ends the game (the scene's components leave class-wide events as they would in the game), then the capture.</summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }
}

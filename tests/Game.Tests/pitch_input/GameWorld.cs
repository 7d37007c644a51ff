using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.PitchInput;

/// <summary>An engine with an audio system over a given device, one scene built by the test, stepped at 1/60 s frames.</summary>
internal sealed class GameWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly LogCapture _log;

    public GameWorld(Action build, IAudioDevice? device = null)
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        Audio = new AudioSystem(device ?? new VirtualAudioDevice(), new AudioOptions());
        AudioSystem.Current = Audio;
        Engine = new Engine([new SceneDefinition("Test", build), new SceneDefinition("Empty", static () => { })]);
        Engine.AudioPump = Audio.Pump;
        Engine.Begin(0);
    }

    public Engine Engine { get; }

    public AudioSystem Audio { get; }

    public IReadOnlyList<string> Log => _log.Lines;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(Frame);
    }

    // The scene is torn down first, so its components leave the class-wide event as they would in the game.
    public void Dispose()
    {
        Engine.LoadScene(1);
        Engine.RunFrame(Frame);
        Engine.Dispose();
        Audio.Dispose();
        _log.Dispose();
    }
}

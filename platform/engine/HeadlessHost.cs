using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>
/// A game without a window: an engine with its audio system, run in fixed frames of 1/60 s so that what
/// happens is the same on every run. The tests and the desktop's headless mode both run on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Length of one headless frame, in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Makes the engine over a build list; with no audio system given, the virtual device's; with no log given, this thread's.</summary>
    public HeadlessHost(IReadOnlyList<SceneDefinition> buildList, AudioSystem? audio = null, LogSink? log = null)
    {
        Engine = new GameEngine(buildList, audio ?? new AudioSystem(new VirtualAudioDevice(), new AudioOptions()), log);
    }

    public GameEngine Engine { get; }

    /// <summary>The audio system the engine owns.</summary>
    public AudioSystem Audio => Engine.Audio!;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Builds the first scene.</summary>
    public void Begin(int buildIndex) => Engine.Begin(buildIndex);

    /// <summary>Runs frames of a given real length, 1/60 s unless told.</summary>
    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(seconds);
            FramesRun++;
        }
    }

    /// <summary>Runs one frame of 1/60 s with the host's clock at <paramref name="hostSeconds"/>.</summary>
    public void StepAt(double hostSeconds)
    {
        Engine.RunFrame(FrameSeconds, hostSeconds);
        FramesRun++;
    }

    /// <summary>Ends the game: the scene is torn down, then the audio closes.</summary>
    public void Dispose() => Engine.Dispose();
}

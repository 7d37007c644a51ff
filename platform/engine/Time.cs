using Fretline.Platform.Time;

namespace Fretline.Platform.Engine;

/// <summary>The current engine's clock.</summary>
public static class Time
{
    private static GameClock Clock => GameEngine.Require().Clock;

    /// <summary>Game time of the current frame, in seconds (the fixed step inside fixed steps).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real time of the current frame, in seconds.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Length of a fixed step, in seconds.</summary>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>The global time scale; it survives scene loads.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Game time since start, in seconds.</summary>
    public static double GameTime => Clock.GameTime;

    /// <summary>Real time since start, in seconds: the frames' real time added up, whatever the time scale.</summary>
    public static double UnscaledTime => Clock.UnscaledTime;

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount => Clock.FrameCount;
}

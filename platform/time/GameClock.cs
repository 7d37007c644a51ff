namespace Fretline.Platform.Time;

/// <summary>The engine's clock: frame times, the time scale, game time and the fixed step.</summary>
public sealed class GameClock
{
    /// <summary>Longest real frame time taken into account, in seconds.</summary>
    public const double MaxFrameSeconds = 1.0 / 3.0;

    /// <summary>Most game time that the fixed steps of one frame catch up on, in seconds; beyond it the fixed steps fall behind.</summary>
    public const double MaxFixedSecondsPerFrame = MaxFrameSeconds;

    private float _timeScale = 1f;

    /// <summary>Length of one fixed step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>Real time of the current frame, in seconds (at most 1/3 s).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time of the current frame in seconds: the real frame time times the time scale; the fixed step inside fixed steps.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time of the current frame in seconds, outside fixed steps too.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Multiplier from real time to game time; 0 pauses, 2 doubles.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game time since start, in seconds.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The host's clock at the start of the frame, in seconds: real time however the frames are paced, where the host gives it; else the frames' real time added up.</summary>
    public double HostTime { get; private set; }

    /// <summary>Game time of the fixed steps done so far, in seconds.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps done since start.</summary>
    public long FixedStepCount { get; private set; }

    internal bool InFixedStep { get; set; }

    private double _accumulator;

    internal void BeginFrame() => FrameCount++;

    internal void Advance(double realSeconds, double? hostSeconds = null)
    {
        HostTime = hostSeconds ?? HostTime + Math.Max(realSeconds, 0);
        var real = Math.Clamp(realSeconds, 0, MaxFrameSeconds);
        UnscaledDeltaTime = (float)real;
        FrameDeltaTime = (float)(real * _timeScale);
        GameTime += FrameDeltaTime;
        UnscaledTime += real;
        // At a high time scale or after a hitch a frame would owe ever more steps: it owes at most one long frame's worth.
        _accumulator = Math.Min(_accumulator + FrameDeltaTime, MaxFixedSecondsPerFrame);
    }

    // Tolerance keeps a frame of exactly n fixed steps from losing one to rounding.
    internal bool TryTakeFixedStep()
    {
        if (_accumulator + 1e-9 < FixedDeltaTime)
            return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}

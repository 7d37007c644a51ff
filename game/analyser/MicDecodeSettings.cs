using Fretline.Platform.Engine;

namespace Fretline.Game.Analyser;

/// <summary>The analyser's class-wide settings.</summary>
public static class MicDecodeSettings
{
    /// <summary>Diagnostics levels of the analyser.</summary>
    public enum Debug
    {
        Off = 0,
        Equalizer = 1,
        Calculations = 2,
        All = 3,
    }

    /// <summary>Version of the analyser.</summary>
    public const string VERSION = "1.0.0";

    /// <summary>Length of the sample block and of the spectrum.</summary>
    public static int audioSamples
    {
        get => State.AudioSamples;
        set => State.AudioSamples = value;
    }

    /// <summary>RMS value of 0 dB.</summary>
    public static float decibelReference
    {
        get => State.DecibelReference;
        set => State.DecibelReference = value;
    }

    /// <summary>Spectrum magnitude a bin must exceed to count in the peak search.</summary>
    public static float decodeThreshold
    {
        get => State.DecodeThreshold;
        set => State.DecodeThreshold = value;
    }

    /// <summary>Diagnostics level.</summary>
    public static Debug debugState
    {
        get => State.DebugState;
        set => State.DebugState = value;
    }

    private static AnalyserState State => EngineState.Of<AnalyserState>();
}

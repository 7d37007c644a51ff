namespace Fretline.Platform.Engine;

/// <summary>Engine-wide audio settings.</summary>
public static class AudioSettings
{
    /// <summary>Rate of the mixed output in Hz (48000 when no audio system runs).</summary>
    public static int OutputSampleRate => GameEngine.Current?.Audio?.OutputSampleRate ?? 48000;
}

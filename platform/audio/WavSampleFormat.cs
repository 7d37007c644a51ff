namespace Fretline.Platform.Audio;

/// <summary>How a WAV file stores each sample.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integers.</summary>
    Pcm16,

    /// <summary>24-bit signed integers.</summary>
    Pcm24,

    /// <summary>32-bit IEEE floats.</summary>
    Float32,
}

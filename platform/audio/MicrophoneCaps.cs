namespace Fretline.Platform.Audio;

/// <summary>The recording rates a device accepts, in Hz; 0 and 0 mean any rate.</summary>
public readonly record struct MicrophoneCaps(int MinFrequency, int MaxFrequency);

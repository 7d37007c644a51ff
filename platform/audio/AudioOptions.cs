namespace Fretline.Platform.Audio;

/// <summary>Start-up choices of the audio layer: a WAV file as the first microphone, a preferred microphone, and the recording permission.</summary>
public sealed class AudioOptions
{
    /// <summary>A WAV file recorded in a loop as the first microphone, or null.</summary>
    public string? MicFile { get; init; }

    /// <summary>Text the preferred microphone's name contains (any case); the first match moves to the front, no match leaves no microphone.</summary>
    public string? MicName { get; init; }

    /// <summary>Whether the user allows recording.</summary>
    public bool PermissionGranted { get; init; } = true;
}

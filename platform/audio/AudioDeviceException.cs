namespace Fretline.Platform.Audio;

/// <summary>A device could not be opened; the message says which and why.</summary>
public sealed class AudioDeviceException(string message) : Exception(message);

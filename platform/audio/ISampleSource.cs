namespace Fretline.Platform.Audio;

/// <summary>An endless, deterministic signal that a virtual microphone records.</summary>
public interface ISampleSource
{
    /// <summary>Writes the next <c>destination.Length</c> mono samples of the signal.</summary>
    void Read(Span<float> destination);
}

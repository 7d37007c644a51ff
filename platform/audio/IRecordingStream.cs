namespace Fretline.Platform.Audio;

/// <summary>One open recording: mono samples at the rate it was opened with.</summary>
public interface IRecordingStream : IDisposable
{
    /// <summary>Rate of the delivered samples in Hz.</summary>
    int Frequency { get; }

    /// <summary>Moves up to <c>destination.Length</c> recorded samples out and returns how many it moved.</summary>
    int Read(Span<float> destination);
}

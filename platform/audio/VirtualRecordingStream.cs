namespace Fretline.Platform.Audio;

/// <summary>A virtual microphone's recording, paced by the frame pump.</summary>
internal sealed class VirtualRecordingStream(int frequency, ISampleSource? source)
    : PacedRecordingStream(frequency, source != null)
{
    protected override void Produce(Span<float> destination) => source!.Read(destination);
}

/*
 * Lets a test decide when microphone samples arrive: Push raises a count of ready samples, and a
 * stream's Read hands out at most that many from a counting source. Source and count belong to the
 * device, so a stream opened later continues the sequence instead of starting at 0. The clock
 * moves only through Advance and Sleep, and neither makes samples ready.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

/// <summary>A device whose one microphone delivers exactly the counting samples a test pushes, like a real device's bursts.</summary>
internal sealed class ManualMicDevice : IAudioDevice
{
    private readonly CountingSource _source = new();
    private long _ready;

    public int PlaybackRate => 48000;

    public IReadOnlyList<string> RecordingDevices { get; } = ["Manual"];

    public double ClockSeconds { get; private set; }

    public void Push(int samples) => _ready += samples;

    public void Play(ReadOnlySpan<float> interleavedStereo)
    {
    }

    public MicrophoneCaps GetCaps(string device) => default;

    public IRecordingStream OpenRecording(string device, int frequency) => new Stream(this, frequency);

    public void Advance(double elapsedSeconds) => ClockSeconds += elapsedSeconds;

    public void Sleep(double seconds) => ClockSeconds += seconds;

    public void Dispose()
    {
    }

    private sealed class Stream(ManualMicDevice device, int frequency) : IRecordingStream
    {
        public int Frequency => frequency;

        public int Read(Span<float> destination)
        {
            // With 300 ready and room for 512, Read returns 300; with none ready it returns 0 and
            // does not wait.
            int count = (int)Math.Min(destination.Length, device._ready);
            device._source.Read(destination[..count]);
            device._ready -= count;
            return count;
        }

        public void Dispose()
        {
        }
    }
}

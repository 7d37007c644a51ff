using Fretline.Platform.Audio;

namespace Fretline.Tests.Practice;

/// <summary>
/// A sound card whose one microphone hears the speakers: what was played comes back after a latency, as through a cable
/// or a room. The engine hands a frame's mix over at the start of the next frame, while the microphone's samples of
/// that time are already being recorded, so the sound comes back one frame less late than the samples it is held back by.
/// </summary>
internal sealed class LoopbackDevice(double latencySeconds) : IAudioDevice
{
    public const string Name = "Loopback";

    private readonly Queue<float> _air = new();

    /// <summary>The round trip from the moment a click is handed over to the moment it is recorded, in ms, for a card holding sound back this many seconds at 60 frames a second.</summary>
    public static double RoundTripMs(double latencySeconds) => latencySeconds * 1000 - 1000.0 / 60;
    private bool _open;

    public int PlaybackRate => 48000;

    public IReadOnlyList<string> RecordingDevices { get; } = [Name];

    public double ClockSeconds { get; private set; }

    public void Play(ReadOnlySpan<float> interleavedStereo)
    {
        if (!_open)
            return;
        for (var i = 0; i < interleavedStereo.Length; i += 2)
            _air.Enqueue(interleavedStereo[i]);
    }

    // The microphone records at the speakers' rate, so what comes back is the very samples played.
    public MicrophoneCaps GetCaps(string device) => new(PlaybackRate, PlaybackRate);

    public IRecordingStream OpenRecording(string device, int frequency)
    {
        _open = true;
        _air.Clear();
        for (var i = 0; i < (int)Math.Round(latencySeconds * PlaybackRate); i++)
            _air.Enqueue(0);
        return new Stream(this, frequency);
    }

    public void Advance(double elapsedSeconds) => ClockSeconds += elapsedSeconds;

    public void Sleep(double seconds) => ClockSeconds += seconds;

    public void Dispose()
    {
    }

    private sealed class Stream(LoopbackDevice device, int frequency) : IRecordingStream
    {
        public int Frequency => frequency;

        public int Read(Span<float> destination)
        {
            var n = 0;
            while (n < destination.Length && device._air.TryDequeue(out var sample))
                destination[n++] = sample;
            return n;
        }

        public void Dispose() => device._open = false;
    }
}

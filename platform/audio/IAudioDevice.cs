namespace Fretline.Platform.Audio;

/// <summary>The native audio boundary: one stereo playback stream and any number of mono recording streams.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Playback rate in Hz; mixed output is interleaved stereo at this rate.</summary>
    int PlaybackRate { get; }

    /// <summary>Queues one frame's mixed output, interleaved stereo samples in -1..1.</summary>
    void Play(ReadOnlySpan<float> interleavedStereo);

    /// <summary>The recording device names, in the platform's order.</summary>
    IReadOnlyList<string> RecordingDevices { get; }

    /// <summary>Lowest and highest recording rate of a device in Hz; 0 and 0 mean any rate.</summary>
    MicrophoneCaps GetCaps(string device);

    /// <summary>Opens a mono recording stream at a rate in Hz; throws <see cref="AudioDeviceException"/> when it cannot.</summary>
    IRecordingStream OpenRecording(string device, int frequency);

    /// <summary>Tells the device that a frame of this many seconds passed; virtual and file devices produce their samples from it.</summary>
    void Advance(double elapsedSeconds);

    /// <summary>The device's wall clock in seconds, for waits inside a frame.</summary>
    double ClockSeconds { get; }

    /// <summary>Waits about this many seconds of the device's wall clock.</summary>
    void Sleep(double seconds);
}

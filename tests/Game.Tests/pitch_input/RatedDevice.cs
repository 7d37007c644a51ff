/*
 * Gives tests a virtual audio device that reports the playback rate it was constructed with.
 * Recording, playing, the clock and disposal are passed straight to an inner VirtualAudioDevice
 * holding the given microphones. That inner device is not told the rate.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.PitchInput;

/// <summary>The virtual device with another playback rate, for output rates other than 48 kHz.</summary>
internal sealed class RatedDevice(int playbackRate, params VirtualMicrophone[] microphones) : IAudioDevice
{
    private readonly VirtualAudioDevice _inner = new(microphones);

    public int PlaybackRate => playbackRate;

    public IReadOnlyList<string> RecordingDevices => _inner.RecordingDevices;

    public double ClockSeconds => _inner.ClockSeconds;

    public void Play(ReadOnlySpan<float> interleavedStereo) => _inner.Play(interleavedStereo);

    public MicrophoneCaps GetCaps(string device) => _inner.GetCaps(device);

    public IRecordingStream OpenRecording(string device, int frequency) => _inner.OpenRecording(device, frequency);

    public void Advance(double elapsedSeconds) => _inner.Advance(elapsedSeconds);

    public void Sleep(double seconds) => _inner.Sleep(seconds);

    public void Dispose() => _inner.Dispose();
}

namespace Fretline.Platform.Audio;

/// <summary>The headless device: 48 kHz playback that keeps only the last output, and microphones given in code, all paced by the frame pump.</summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    private readonly VirtualMicrophone[] _microphones;
    private readonly string[] _names;
    private readonly PacedStreamSet _streams = new();
    private float[] _lastOutput = new float[4096];
    private int _lastOutputLength;
    private double _clock;

    /// <summary>Makes the device with these microphones, listed in this order.</summary>
    public VirtualAudioDevice(params VirtualMicrophone[] microphones)
    {
        _microphones = microphones;
        _names = Array.ConvertAll(microphones, m => m.Name);
    }

    public int PlaybackRate => 48000;

    public IReadOnlyList<string> RecordingDevices => _names;

    /// <summary>The interleaved stereo samples of the last <see cref="Play"/> call.</summary>
    public ReadOnlySpan<float> LastOutput => _lastOutput.AsSpan(0, _lastOutputLength);

    public double ClockSeconds => _clock;

    public void Play(ReadOnlySpan<float> interleavedStereo)
    {
        if (interleavedStereo.Length > _lastOutput.Length)
            _lastOutput = new float[interleavedStereo.Length];
        interleavedStereo.CopyTo(_lastOutput);
        _lastOutputLength = interleavedStereo.Length;
    }

    public MicrophoneCaps GetCaps(string device)
    {
        var mic = Find(device);
        return mic == null ? default : new MicrophoneCaps(mic.MinFrequency, mic.MaxFrequency);
    }

    public IRecordingStream OpenRecording(string device, int frequency)
    {
        var mic = Find(device) ?? throw new AudioDeviceException($"no recording device named \"{device}\"");
        if (mic.OpenError != null)
            throw new AudioDeviceException(mic.OpenError);
        var stream = new VirtualRecordingStream(frequency, mic.Source?.Invoke(frequency));
        return _streams.Add(stream);
    }

    public void Advance(double elapsedSeconds)
    {
        if (elapsedSeconds > 0)
            _clock += elapsedSeconds;
        _streams.Advance(elapsedSeconds);
    }

    // No real time passes headless: a wait only moves the wall clock, so a bounded wait ends.
    public void Sleep(double seconds)
    {
        if (seconds > 0)
            _clock += seconds;
    }

    public void Dispose()
    {
        _streams.CloseAll();
    }

    private VirtualMicrophone? Find(string device) => Array.Find(_microphones, m => m.Name == device);
}

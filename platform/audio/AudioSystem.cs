namespace Fretline.Platform.Audio;

/// <summary>The audio layer of the engine: the device, the microphones and the mixer of voices.</summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Channels of the mixed output (stereo).</summary>
    public const int OutputChannels = 2;

    private const int ChunkFrames = 2048;

    private readonly IAudioDevice _device;
    private readonly List<AudioVoice> _voices = [];
    private readonly float[] _mix = new float[ChunkFrames * OutputChannels];
    private SampleClock _clock;
    private bool _disposed;

    /// <summary>Takes over a device and applies the start-up options; an unreadable microphone file throws <see cref="InvalidDataException"/>.</summary>
    public AudioSystem(IAudioDevice device, AudioOptions options)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrEmpty(options.MicFile))
            device = new FileMicrophoneDevice(device, options.MicFile);
        _device = device;
        _clock = new SampleClock(device.PlaybackRate);
        Microphone = new MicrophoneService(device, DeviceOrder.Arrange(device.RecordingDevices, options.MicName), options.PermissionGranted);
    }

    /// <summary>The microphone service.</summary>
    public MicrophoneService Microphone { get; }

    /// <summary>The device underneath, with the file microphone in front when one was given.</summary>
    public IAudioDevice Device => _device;

    /// <summary>Rate of the mixed output in Hz.</summary>
    public int OutputSampleRate => _device.PlaybackRate;

    /// <summary>Makes a new stopped voice in the mixer.</summary>
    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(OutputSampleRate);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Takes a voice out of the mixer.</summary>
    public void Release(AudioVoice voice)
    {
        voice.Stop();
        _voices.Remove(voice);
    }

    /// <summary>Step one of the frame: recorded samples move into their clips, every voice advances by the elapsed seconds, and the mix goes to the device.</summary>
    public void Pump(double elapsedSeconds)
    {
        if (_disposed)
            return;
        _device.Advance(elapsedSeconds);
        Microphone.Pump();
        int frames = _clock.Advance(elapsedSeconds);
        while (frames > 0)
        {
            int chunk = Math.Min(frames, ChunkFrames);
            var mix = _mix.AsSpan(0, chunk * OutputChannels);
            mix.Clear();
            foreach (var voice in _voices)
                voice.Render(mix, chunk);
            for (int i = 0; i < mix.Length; i++)
                mix[i] = Math.Clamp(mix[i], -1f, 1f);
            _device.Play(mix);
            frames -= chunk;
        }
    }

    /// <summary>Ends every recording and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Microphone.EndAll();
        _device.Dispose();
    }
}

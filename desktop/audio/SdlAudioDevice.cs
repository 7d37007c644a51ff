using System.Diagnostics;
using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using SDL;
using static SDL.SDL3;

namespace Fretline.Desktop.Audio;

/// <summary>The audio device over SDL3: one 48 kHz stereo float playback stream and mono recording streams per microphone.</summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private const int Rate = 48000;

    // More queued output than this means the device drains slower than frames come; the excess is
    // dropped so the sound does not lag further and further behind.
    private const int MaxQueuedBytes = Rate / 5 * AudioSystem.OutputChannels * sizeof(float);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string[] _names;
    private readonly SDL_AudioDeviceID[] _ids;
    private readonly List<SdlRecordingStream> _recordings = [];
    private SDL_AudioStream* _playback;
    private bool _disposed;

    private SdlAudioDevice(SDL_AudioStream* playback, string driver)
    {
        _playback = playback;
        Driver = driver;
        (_names, _ids) = ListRecordingDevices();
    }

    /// <summary>The SDL audio driver in use ("pulseaudio", "alsa", "disk", "dummy", ...).</summary>
    public string Driver { get; }

    public int PlaybackRate => Rate;

    public IReadOnlyList<string> RecordingDevices => _names;

    public double ClockSeconds => _clock.Elapsed.TotalSeconds;

    /// <summary>Starts SDL audio and opens the default playback device, falling back to the silent dummy driver; null, with a log line, when nothing works.</summary>
    public static SdlAudioDevice? Open()
    {
        try
        {
            var device = TryOpen(out string reason);
            if (device != null)
                return device;
            string? driver = SDL_GetCurrentAudioDriver();
            EngineLog.Write(driver == null
                ? $"Audio: SDL audio did not start ({reason}); using the dummy audio driver"
                : $"Audio: the {driver} driver has no usable playback device ({reason}); using the dummy audio driver");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            // Override, so that a driver named in the environment cannot stand in the way of the fallback.
            SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "dummy", SDL_HintPriority.SDL_HINT_OVERRIDE);
            device = TryOpen(out reason);
            if (device != null)
                return device;
            EngineLog.Write($"Audio: the dummy driver failed too ({reason}); running without sound devices");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        catch (Exception e)
        {
            // The native library may be missing or broken; the game still runs on the virtual device.
            EngineLog.Write($"Audio: SDL3 audio failed ({e.GetType().Name}: {e.Message}); running without sound devices");
            return null;
        }
    }

    public void Play(ReadOnlySpan<float> interleavedStereo)
    {
        if (_playback == null || interleavedStereo.IsEmpty)
            return;
        if (SDL_GetAudioStreamQueued(_playback) > MaxQueuedBytes)
            return;
        fixed (float* samples = interleavedStereo)
            SDL_PutAudioStreamData(_playback, (IntPtr)samples, interleavedStereo.Length * sizeof(float));
    }

    // SDL converts any rate the game asks for, so every device takes any rate.
    public MicrophoneCaps GetCaps(string device) => default;

    public IRecordingStream OpenRecording(string device, int frequency)
    {
        int index = Array.IndexOf(_names, device);
        if (index < 0)
            throw new AudioDeviceException($"no recording device named \"{device}\"");
        // The device side runs at 48 kHz mono where it can and the stream converts to the rate asked
        // for, so a raw file behind the disk driver is read at the rate it was written at.
        var deviceSpec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = Rate };
        var stream = SDL_OpenAudioDeviceStream(_ids[index], &deviceSpec, null, IntPtr.Zero);
        if (stream == null)
            throw new AudioDeviceException(SDL_GetError() ?? "SDL could not open the device");
        var appSpec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        // Resumed at once: a device resumed later has already dropped its first samples.
        if (!SDL_SetAudioStreamFormat(stream, null, &appSpec) || !SDL_ResumeAudioStreamDevice(stream))
        {
            string error = SDL_GetError() ?? "SDL could not start the device";
            SDL_DestroyAudioStream(stream);
            throw new AudioDeviceException(error);
        }
        var recording = new SdlRecordingStream(stream, frequency, r => _recordings.Remove(r));
        _recordings.Add(recording);
        return recording;
    }

    // A real device runs on its own clock.
    public void Advance(double elapsedSeconds)
    {
    }

    public void Sleep(double seconds)
    {
        if (seconds > 0)
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var recording in _recordings.ToArray())
            recording.Dispose();
        if (_playback != null)
            SDL_DestroyAudioStream(_playback);
        _playback = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    private static SdlAudioDevice? TryOpen(out string reason)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            reason = SDL_GetError() ?? "SDL audio did not start";
            return null;
        }
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioSystem.OutputChannels, freq = Rate };
        var playback = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (playback == null)
        {
            reason = SDL_GetError() ?? "the playback device did not open";
            return null;
        }
        SDL_ResumeAudioStreamDevice(playback);
        string driver = SDL_GetCurrentAudioDriver() ?? "unknown";
        reason = "";
        var device = new SdlAudioDevice(playback, driver);
        EngineLog.Write($"Audio: SDL {driver} driver, playback at {Rate} Hz, {device._names.Length} recording device(s)");
        return device;
    }

    private static (string[] Names, SDL_AudioDeviceID[] Ids) ListRecordingDevices()
    {
        int count;
        var list = SDL_GetAudioRecordingDevices(&count);
        if (list == null)
            return ([], []);
        var names = new List<string>(count);
        var ids = new SDL_AudioDeviceID[count];
        for (int i = 0; i < count; i++)
        {
            ids[i] = list[i];
            string name = SDL_GetAudioDeviceName(list[i]) ?? "Microphone";
            // Names are how the game addresses a microphone, so two alike get a number.
            string unique = name;
            for (int n = 2; names.Contains(unique); n++)
                unique = $"{name} #{n}";
            names.Add(unique);
        }
        SDL_free(list);
        return ([.. names], ids);
    }
}

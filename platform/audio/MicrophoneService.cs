using Fretline.Platform.Log;

namespace Fretline.Platform.Audio;

/// <summary>The microphones: device names and rates, looping recordings into clips, recording positions.</summary>
public sealed class MicrophoneService
{
    private const int MinRate = 1000;
    private const int MaxRate = 192000;
    private const int MaxLengthSeconds = 3600;
    private const int DefaultRate = 44100;

    private readonly IAudioDevice _device;
    private readonly string[] _devices;
    private readonly List<RecordingSession> _sessions = [];
    private readonly float[] _scratch = new float[4096];
    private readonly List<PermissionRequest> _questions = [];

    internal MicrophoneService(IAudioDevice device, string[] devices, bool permissionGranted)
    {
        _device = device;
        _devices = devices;
        PermissionGranted = permissionGranted;
    }

    /// <summary>The microphone names in start-up order; a fresh copy on every call.</summary>
    public string[] Devices => (string[])_devices.Clone();

    /// <summary>Whether the user allows recording, and so the answer to every question about it; while false every start fails.</summary>
    public bool PermissionGranted { get; set; }

    /// <summary>Asks the user whether the game may record; the answer, <see cref="PermissionGranted"/> at that moment, arrives with the next frame.</summary>
    public PermissionRequest RequestPermission()
    {
        var request = new PermissionRequest();
        _questions.Add(request);
        return request;
    }

    /// <summary>The lowest and highest recording rate of a device in Hz; 0 and 0 for a device that accepts any rate or is unknown.</summary>
    public void GetDeviceCaps(string device, out int minFreq, out int maxFreq)
    {
        minFreq = maxFreq = 0;
        string? name = Resolve(device);
        if (name == null)
        {
            EngineLog.Write($"Microphone.GetDeviceCaps: no microphone named \"{device}\"");
            return;
        }
        var caps = _device.GetCaps(name);
        minFreq = caps.MinFrequency;
        maxFreq = caps.MaxFrequency;
    }

    /// <summary>
    /// Starts recording a device into a new mono clip of a length in seconds at a rate in Hz (0: 44100 Hz); null, with a
    /// log line, when it cannot. A device already recording in the same way (looping, length, rate) is shared: the same
    /// clip comes back, and the recording goes on until every start that shares it has ended it.
    /// </summary>
    public AudioClip? Start(string device, bool loop, int lengthSec, int frequency)
    {
        string? name = Resolve(device);
        if (name == null)
        {
            EngineLog.Write($"Microphone.Start: no microphone named \"{device}\"");
            return null;
        }
        if (!PermissionGranted)
        {
            EngineLog.Write($"Microphone.Start: permission to record from \"{name}\" was refused");
            return null;
        }
        if (lengthSec < 1 || lengthSec > MaxLengthSeconds)
        {
            EngineLog.Write($"Microphone.Start: a recording of {lengthSec} s is not possible (1 to {MaxLengthSeconds} s)");
            return null;
        }
        // 0 asks for no rate in particular, as a device that takes any rate reports 0 for its limits.
        if (frequency == 0)
            frequency = DefaultRate;
        if (frequency < MinRate || frequency > MaxRate)
        {
            EngineLog.Write($"Microphone.Start: {frequency} Hz is not a recording rate ({MinRate} to {MaxRate} Hz)");
            return null;
        }

        if (Find(name) is { } running)
        {
            if (running.Loop == loop && running.Clip.Frequency == frequency && running.Clip.Samples == lengthSec * frequency)
            {
                running.Holders++;
                return running.Clip;
            }
            if (running.Holders > 1)
                EngineLog.Write($"Microphone.Start: \"{name}\" was recording for others in another way; that recording ends");
            Close(running);
        }
        IRecordingStream stream;
        try
        {
            stream = _device.OpenRecording(name, frequency);
        }
        catch (AudioDeviceException e)
        {
            EngineLog.Write($"Microphone.Start: cannot open \"{name}\": {e.Message}");
            return null;
        }
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency);
        var session = new RecordingSession(name, clip, stream, loop);
        clip.Recording = session;
        _sessions.Add(session);
        session.Pull(_scratch);
        return clip;
    }

    /// <summary>The write position of a device's recording in its clip, in samples; 0 when it is not recording.</summary>
    public int GetPosition(string device) => Find(device)?.Position ?? 0;

    /// <summary>Whether a device is recording.</summary>
    public bool IsRecording(string device) => Find(device) != null;

    /// <summary>Ends a start's share of a device's recording; the recording stops with the last share, and the clip keeps what was recorded.</summary>
    public void End(string device)
    {
        var session = Find(device);
        if (session == null || --session.Holders > 0)
            return;
        Close(session);
    }

    private void Close(RecordingSession session)
    {
        session.End();
        _sessions.Remove(session);
    }

    /// <summary>Waits within the frame until a device's recording holds a sample, at most a number of seconds of the device's clock; false if it never came.</summary>
    public bool WaitForFirstSample(string device, double timeoutSeconds)
    {
        var session = Find(device);
        if (session == null)
            return false;
        session.Pull(_scratch);
        double start = _device.ClockSeconds;
        while (session.Written < 1 && session.Active)
        {
            if (!(_device.ClockSeconds - start < timeoutSeconds))
            {
                EngineLog.Write($"Microphone: no sound from \"{session.Device}\" within {timeoutSeconds:0.###} s");
                return false;
            }
            _device.Sleep(0.001);
            session.Pull(_scratch);
        }
        return session.Written >= 1;
    }

    /// <summary>Moves recorded samples into the recording clips; step one of the frame.</summary>
    internal void Pump()
    {
        foreach (var question in _questions)
            question.Answer(PermissionGranted);
        _questions.Clear();
        for (int i = _sessions.Count - 1; i >= 0; i--)
        {
            var session = _sessions[i];
            session.Pull(_scratch);
            // A recording without a loop ends by itself once its clip is full.
            if (!session.Active)
                _sessions.RemoveAt(i);
        }
    }

    internal void EndAll()
    {
        foreach (var session in _sessions)
            session.End();
        _sessions.Clear();
    }

    // An empty name means the default microphone, the first of the list.
    private string? Resolve(string? device)
    {
        if (string.IsNullOrEmpty(device))
            return _devices.Length > 0 ? _devices[0] : null;
        return Array.IndexOf(_devices, device) >= 0 ? device : null;
    }

    private RecordingSession? Find(string? device)
    {
        string? name = Resolve(device);
        if (name == null)
            return null;
        foreach (var session in _sessions)
        {
            if (session.Device == name && session.Active)
                return session;
        }
        return null;
    }
}

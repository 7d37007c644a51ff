using System.Globalization;
using Fretline.Platform.Files;

namespace Fretline.Platform.Audio;

/// <summary>Puts a WAV file first among the recording devices of another device; everything else passes through.</summary>
public sealed class FileMicrophoneDevice : IAudioDevice
{
    private readonly IAudioDevice _inner;
    private readonly float[] _samples;
    private readonly int _fileRate;
    private readonly string[] _names;
    private readonly PacedStreamSet _streams = new();

    /// <summary>The longest file that is played as a microphone, in seconds; it is kept decoded in memory.</summary>
    public const int MaxSeconds = 600;

    /// <summary>Reads the file (16/24-bit PCM or 32-bit float, any rate, mixed down to mono); throws <see cref="InvalidDataException"/> with a clear message when it cannot.</summary>
    public FileMicrophoneDevice(IAudioDevice inner, string path)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var reader = WavReader.Open(path);
            if (reader.Frames == 0)
                throw Refuse(path, "it holds no samples");
            if (reader.Duration > MaxSeconds)
                throw Refuse(path, $"it lasts {Minutes(reader.Duration)}, and a file microphone plays at most {MaxSeconds / 60} minutes: use a shorter recording");
            _samples = new float[reader.Frames];
            reader.ReadMono(_samples);
            _fileRate = reader.SampleRate;
        }
        catch (UnreadableFileException e)
        {
            throw Refuse(path, e.Reason, e);
        }
        _inner = inner;
        Name = "File: " + Path.GetFileName(path);
        _names = [Name, .. inner.RecordingDevices];
    }

    /// <summary>The file device's name, "File: " and the file name.</summary>
    public string Name { get; }

    public int PlaybackRate => _inner.PlaybackRate;

    public IReadOnlyList<string> RecordingDevices => _names;

    public double ClockSeconds => _inner.ClockSeconds;

    public void Play(ReadOnlySpan<float> interleavedStereo) => _inner.Play(interleavedStereo);

    public MicrophoneCaps GetCaps(string device) => device == Name ? default : _inner.GetCaps(device);

    public IRecordingStream OpenRecording(string device, int frequency)
    {
        if (device != Name)
            return _inner.OpenRecording(device, frequency);
        var stream = new FileRecordingStream(_samples, _fileRate, frequency);
        return _streams.Add(stream);
    }

    public void Advance(double elapsedSeconds)
    {
        _inner.Advance(elapsedSeconds);
        _streams.Advance(elapsedSeconds);
    }

    public void Sleep(double seconds) => _inner.Sleep(seconds);

    public void Dispose()
    {
        _streams.CloseAll();
        _inner.Dispose();
    }

    private static InvalidDataException Refuse(string path, string reason, Exception? inner = null) =>
        new($"Cannot use \"{path}\" as a microphone: {reason}", inner);

    private static string Minutes(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)} min {(int)(seconds % 60)} s");
}

namespace Fretline.Platform.Audio;

/// <summary>A block of interleaved float samples (-1 to 1) with its rate and channel count.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, int frames, int channels, int frequency)
    {
        Name = name;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
        _data = new float[frames * channels];
    }

    /// <summary>The clip's name as given at creation.</summary>
    public string Name { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The recording that fills this clip, while a microphone writes into it.</summary>
    internal RecordingSession? Recording { get; set; }

    /// <summary>The interleaved samples themselves, for the mixer and the microphone service.</summary>
    internal float[] Data => _data;

    /// <summary>Makes a silent clip of the given length in frames, channel count and rate in Hz.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frames < 1)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "A clip needs at least one sample frame.");
        if (channels < 1 || channels > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's rate must be at least 1 Hz.");
        if ((long)frames * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The clip is too long to hold in memory.");
        return new AudioClip(name, frames, channels, frequency);
    }

    /// <summary>Copies interleaved samples out of the clip starting at a frame, wrapping round at the end.</summary>
    public void GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = StartIndex(offsetFrames);
        int done = 0;
        while (done < data.Length)
        {
            int run = Math.Min(data.Length - done, _data.Length - start);
            Array.Copy(_data, start, data, done, run);
            done += run;
            start = 0;
        }
    }

    /// <summary>Copies interleaved samples into the clip starting at a frame, wrapping round at the end.</summary>
    public void SetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = StartIndex(offsetFrames);
        // Writing more than the clip holds would only overwrite the same samples again; keep the newest.
        int skip = Math.Max(0, data.Length - _data.Length);
        start = (int)((start + (long)skip) % _data.Length);
        int done = skip;
        while (done < data.Length)
        {
            int run = Math.Min(data.Length - done, _data.Length - start);
            Array.Copy(data, done, _data, start, run);
            done += run;
            start = 0;
        }
    }

    /// <summary>The clip's name and kind, as a log line shows it.</summary>
    public override string ToString() => $"{Name} (AudioClip)";

    /// <summary>Synthesises a mono plucked string of the given pitch in Hz and length in seconds at a rate in Hz.</summary>
    public static AudioClip PluckedString(string name, float hz, float seconds, int rate)
    {
        if (!(hz > 0) || hz >= rate / 2f)
            throw new ArgumentOutOfRangeException(nameof(hz), hz, "The pitch must lie between 0 Hz and half the rate.");
        if (!(seconds > 0) || seconds > 60)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The length must lie between 0 and 60 seconds.");
        var clip = Create(name, Math.Max(1, (int)Math.Round(seconds * rate)), 1, rate);
        PluckSynth.Render(clip._data, hz, seconds, rate);
        return clip;
    }

    private int StartIndex(int offsetFrames)
    {
        if (offsetFrames < 0)
            throw new ArgumentOutOfRangeException(nameof(offsetFrames), offsetFrames, "The frame offset cannot be negative.");
        return (int)((long)offsetFrames * Channels % _data.Length);
    }
}

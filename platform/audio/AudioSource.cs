using Fretline.Platform.Scenes;

namespace Fretline.Platform.Audio;

/// <summary>Plays a clip from a scene object through the mixer; without an audio system it keeps its settings and stays silent.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The most magnitudes a spectrum can have: the output history holds twice as many samples.</summary>
    public const int MaxSpectrumBins = AudioVoice.HistoryLength / 2;

    private AudioVoice? _voice;
    private SpectrumAnalyser? _spectrum;

    // The scene's audio system, set when the source joins a scene that has one.
    internal AudioSystem? Audio;
    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private float _volume = 1;
    private float _playbackRate = 1;
    private bool _toSpeakers = true;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Voice?.Clip = value;
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Voice?.Loop = value;
        }
    }

    /// <summary>Whether the output is silenced.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Voice?.Mute = value;
        }
    }

    /// <summary>Output gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            Voice?.Volume = _volume;
        }
    }

    /// <summary>Speed of playback as a ratio, 1/8 to 8: 1 plays the clip as recorded, 2 an octave higher in half the time; the game's time scale leaves it alone.</summary>
    public float PlaybackRate
    {
        get => _playbackRate;
        set
        {
            _playbackRate = float.IsNaN(value) ? 1 : Math.Clamp(value, AudioVoice.MinPlaybackRate, AudioVoice.MaxPlaybackRate);
            Voice?.PlaybackRate = _playbackRate;
        }
    }

    /// <summary>Whether the output reaches the speakers; a source that plays the microphone back is usually silent to the player.</summary>
    public bool ToSpeakers
    {
        get => _toSpeakers;
        set
        {
            _toSpeakers = value;
            Voice?.ToSpeakers = value;
        }
    }

    /// <summary>Whether the source is playing.</summary>
    public bool IsPlaying => Voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from its beginning, also when it is already playing.</summary>
    public void Play() => Voice?.Play();

    /// <summary>Stops playing.</summary>
    public void Stop() => Voice?.Stop();

    /// <summary>Fills the array with the newest output samples of a channel, at the output rate, newest last.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        GetOutputData(samples.AsSpan(), channel);
    }

    /// <summary>Fills the span with the newest output samples of a channel, at the output rate, newest last.</summary>
    public void GetOutputData(Span<float> samples, int channel)
    {
        if (Voice is { } voice)
            voice.GetOutputData(samples, channel);
        else
            samples.Clear();
    }

    /// <summary>Output samples made so far, per channel: a reader that keeps the count it last saw knows how many are new.</summary>
    public long OutputSamples => Voice?.Emitted ?? 0;

    /// <summary>
    /// Fills the array with the magnitude spectrum of a channel's newest output: its length is the number of bins, a power
    /// of two from 64 to <see cref="MaxSpectrumBins"/>, spread evenly from 0 Hz to half the output rate; twice as many
    /// samples are windowed. A steady sine of amplitude A centred on a bin reads A there. Allocates only on the first call
    /// for a length.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < SpectrumAnalyser.MinBins || samples.Length > MaxSpectrumBins || !System.Numerics.BitOperations.IsPow2(samples.Length))
            throw new ArgumentException($"A spectrum has a power of two from {SpectrumAnalyser.MinBins} to {MaxSpectrumBins} bins, not {samples.Length}.", nameof(samples));
        if (channel is < 0 or >= AudioSystem.OutputChannels)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "The output has channels 0 and 1.");
        if (!Enum.IsDefined(window))
            throw new ArgumentOutOfRangeException(nameof(window), window, "There is no such window function.");
        if (Voice is not { } voice)
        {
            Array.Clear(samples);
            return;
        }
        var analyser = _spectrum is { } kept && kept.Bins == samples.Length ? kept : _spectrum = new SpectrumAnalyser(samples.Length);
        voice.GetOutputData(analyser.Samples, channel);
        analyser.Compute(window, samples);
    }

    private AudioVoice? Voice
    {
        get
        {
            if (_voice != null || GameObject == null || GameObject.IsTemplate || IsRemoved)
                return _voice;
            var system = Audio;
            if (system == null)
                return null;
            _voice = system.CreateVoice();
            _voice.Clip = _clip;
            _voice.Loop = _loop;
            _voice.Mute = _mute;
            _voice.Volume = _volume;
            _voice.PlaybackRate = _playbackRate;
            _voice.ToSpeakers = _toSpeakers;
            return _voice;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_voice != null)
            Audio?.Release(_voice);
        _voice = null;
    }

    internal override void OnClonedFrom(Behaviour source)
    {
        _voice = null;
        _spectrum = null;
    }
}

using System.Runtime.CompilerServices;
using Fretline.Platform.Log;

namespace Fretline.Platform.Audio;

/// <summary>One playing clip of the mixer, with volume, mute, looping, playback rate, routing and a history of its output.</summary>
public sealed class AudioVoice
{
    /// <summary>Output samples kept per channel for <see cref="GetOutputData"/>.</summary>
    public const int HistoryLength = 32768;

    private const int HistoryMask = HistoryLength - 1;
    private const double ResyncSeconds = 0.05;
    private const double DriftSeconds = 0.25;

    // How far below the output's half rate the filter of a faster read is centred, as a widening of its kernel.
    private const double GuardBand = 1.25;

    /// <summary>The slowest and fastest playback rates, three octaves either way.</summary>
    public const float MinPlaybackRate = 0.125f, MaxPlaybackRate = 8;

    private readonly int _outputRate;
    private readonly float[] _historyLeft = new float[HistoryLength];
    private readonly float[] _historyRight = new float[HistoryLength];
    private readonly BandLimitedReader _reader = new();
    private int _historyWrite;
    private long _emitted;
    private AudioClip? _clip;
    private float _volume = 1;
    private float _playbackRate = 1;
    private double _position;
    private double _playStart;
    private double _resyncLag;
    private double _lagLimit;
    private bool _followsRecording;

    internal AudioVoice(int outputRate) => _outputRate = outputRate;

    /// <summary>The clip to play; changing it stops the voice and forgets the old clip's output, so the history holds only the new clip's.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            Stop();
            _clip = value;
            Array.Clear(_historyLeft);
            Array.Clear(_historyRight);
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the output is silenced (also in <see cref="GetOutputData"/>).</summary>
    public bool Mute { get; set; }

    /// <summary>Output gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>
    /// Speed of playback as a ratio, held to <see cref="MinPlaybackRate"/>..<see cref="MaxPlaybackRate"/>: 1 plays the clip
    /// as recorded, 2 an octave higher in half the time. The mixer runs on the real clock, so the game's time scale never
    /// changes it; a voice that follows a live recording plays at 1 whatever it is set to.
    /// </summary>
    public float PlaybackRate
    {
        get => _playbackRate;
        set => _playbackRate = float.IsNaN(value) ? 1 : Math.Clamp(value, MinPlaybackRate, MaxPlaybackRate);
    }

    /// <summary>Whether the output reaches the speakers; when false the voice still plays and keeps its output history.</summary>
    public bool ToSpeakers { get; set; } = true;

    /// <summary>Whether the voice is playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from its beginning, also when it is playing already; a clip being recorded is followed behind its write position.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            EngineLog.Write("AudioSource.Play: there is no clip to play");
            return;
        }
        var recording = _clip.Recording;
        _followsRecording = recording is { Active: true };
        // The beginning of a recording clip is the start of its current trip round the loop.
        _position = _followsRecording ? Math.Floor(recording!.Written / (double)_clip.Samples) * _clip.Samples : 0;
        _playStart = _position;
        if (_followsRecording)
        {
            // A real device's clock drifts from the frame clock; when the voice falls this far behind
            // the lag it started with, it jumps forward instead of answering later and later.
            _resyncLag = Math.Max(recording!.Written - _position, _clip.Frequency * ResyncSeconds);
            _lagLimit = _resyncLag + _clip.Frequency * DriftSeconds;
        }
        IsPlaying = true;
    }

    /// <summary>Stops playing; from then on the voice outputs silence.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Output samples made so far, per channel: where the newest output stands on the voice's own clock.</summary>
    public long Emitted => _emitted;

    /// <summary>Fills the array with the newest output samples of a channel (0 left, 1 right) at the output rate, after volume and mute, newest last.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        GetOutputData(samples.AsSpan(), channel);
    }

    /// <summary>Fills the span with the newest output samples of a channel, newest last.</summary>
    public void GetOutputData(Span<float> samples, int channel)
    {
        if (channel is < 0 or >= AudioSystem.OutputChannels)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "The output has channels 0 and 1.");
        var history = channel == 0 ? _historyLeft : _historyRight;
        int count = Math.Min(samples.Length, HistoryLength);
        int zeros = samples.Length - count;
        samples[..zeros].Clear();
        int from = (_historyWrite - count) & HistoryMask;
        int first = Math.Min(count, HistoryLength - from);
        history.AsSpan(from, first).CopyTo(samples[zeros..]);
        history.AsSpan(0, count - first).CopyTo(samples[(zeros + first)..]);
    }

    /// <summary>Advances by a number of output frames, adding to the interleaved stereo mix when the voice reaches the speakers.</summary>
    internal void Render(Span<float> mix, int frames)
    {
        float gain = Mute ? 0 : _volume;
        int frame = 0;
        if (IsPlaying && _clip != null)
        {
            var recording = _clip.Recording;
            if (_followsRecording && recording is { Active: true })
            {
                // A recording that has not delivered enough yet leaves the rest of the frame out,
                // so the history stays one continuous signal instead of gaining gaps.
                RenderRecording(mix, frames, gain, recording.Written);
                return;
            }
            if (_followsRecording)
            {
                _followsRecording = false;
                _position -= Math.Floor(_position / _clip.Samples) * _clip.Samples;
            }
            frame = RenderClip(mix, frames, gain);
        }
        for (; frame < frames; frame++)
            Emit(mix, frame, 0, 0);
    }

    private int RenderClip(Span<float> mix, int frames, float gain)
    {
        var clip = _clip!;
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Samples;
        double step = clip.Frequency / (double)_outputRate * _playbackRate;
        // Read faster than the output rate, the clip is filtered below the output's half rate first, with the
        // filter's slope inside the band so that even a tone just above the half rate is cut; at the output rate
        // or slower nothing can fold back and the clip is read as it is.
        _reader.Prepare(step > 1 ? step * GuardBand : 1);
        int frame = 0;
        for (; frame < frames && IsPlaying; frame++)
        {
            var (left, right) = _reader.Read(data, channels, length, Loop, _position);
            Emit(mix, frame, left * gain, right * gain);
            _position += step;
            if (_position >= length)
            {
                if (Loop)
                    _position %= length;
                else
                    IsPlaying = false;
            }
        }
        return frame;
    }

    private void RenderRecording(Span<float> mix, int frames, float gain, long written)
    {
        var data = _clip!.Data;
        int length = _clip.Samples;
        double step = _clip.Frequency / (double)_outputRate;
        if (written - _position > _lagLimit)
            _position = written - _resyncLag;
        // Never read samples the recording has already overwritten on its next trip.
        if (written - _position > length)
            _position = written - length;
        for (int frame = 0; frame < frames; frame++)
        {
            if (!Loop && _position - _playStart >= length)
            {
                IsPlaying = false;
                for (; frame < frames; frame++)
                    Emit(mix, frame, 0, 0);
                return;
            }
            // The newest sample is written - 1; interpolating past it would read the previous trip.
            if (_position > written - 1)
                return;
            long at = (long)_position;
            float frac = (float)(_position - at);
            float a = data[at % length];
            float b = data[(at + 1) % length];
            float value = Lerp(a, b, frac) * gain;
            Emit(mix, frame, value, value);
            _position += step;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(Span<float> mix, int frame, float left, float right)
    {
        int at = _historyWrite & HistoryMask;
        _historyLeft[at] = left;
        _historyRight[at] = right;
        _historyWrite++;
        _emitted++;
        if (ToSpeakers)
        {
            mix[frame * 2] += left;
            mix[frame * 2 + 1] += right;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

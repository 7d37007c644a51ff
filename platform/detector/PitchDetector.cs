using Fretline.Platform.Music;

namespace Fretline.Platform.Detector;

/// <summary>Streaming pitch detector: finds the fundamental (50–1600 Hz) of every 20 ms segment of a continuing mono signal.</summary>
public sealed class PitchDetector
{
    /// <summary>Segments per second of signal.</summary>
    public const int SegmentsPerSecond = 50;

    /// <summary>Lowest sample rate in Hz that still resolves the highest pitch.</summary>
    public const int MinSampleRate = PitchEstimator.MinSampleRate;

    private int _sampleRate;
    private SignalHistory? _history;
    private WholeWindow? _whole;
    private AfterOnset? _afterOnset;
    private readonly NewPitchGate _gate = new();
    private RecentInput _recent = new(0);
    private readonly double[] _blockPower = new double[Onsets.Blocks + 1];
    private long _consumed;
    private long _segmentIndex;
    private long _nextSegmentEnd;

    /// <summary>Sample rate of the analysed signal in Hz; setting it starts a new signal.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, MinSampleRate, nameof(SampleRate));
            if (value == _sampleRate && _whole != null)
                return;
            _sampleRate = value;
            // Two segments: two periods of the lowest pitch.
            _whole = new WholeWindow(value, 2 * value / SegmentsPerSecond);
            _history = new SignalHistory(value, _whole.WindowLength, (value + SegmentsPerSecond - 1) / SegmentsPerSecond);
            _afterOnset = new AfterOnset(value, _whole.WindowLength);
            // A second of what was given: the game's blocks are 100 ms long.
            _recent = new RecentInput(value);
            Reset();
        }
    }

    /// <summary>Frequency in Hz of the window that ends with the newest sample given: the most recent complete segment's or, where samples have come since, a reading ahead of the next segment; 0 when it had no pitch or nothing was analysed yet.</summary>
    public float LastFrequency { get; private set; }

    /// <summary>The reading <see cref="LastFrequency"/> gives, with why the stages gave it.</summary>
    internal Reading LastReading { get; private set; }

    /// <summary>MIDI note number of <see cref="LastFrequency"/> (440 Hz is 69); 0 when it is below 20 Hz.</summary>
    public int LastMidiNote => MidiNote(LastFrequency);

    /// <summary>Samples (at <see cref="SampleRate"/>) an estimate is drawn from: the segment itself and the history before it.</summary>
    public int WindowLength => Whole.WindowLength;

    /// <summary>Number of complete segments analysed since the signal started.</summary>
    public long SegmentCount => _segmentIndex;

    private WholeWindow Whole =>
        _whole ?? throw new InvalidOperationException("PitchDetector.SampleRate must be set before analysing audio");

    /// <summary>Forgets the signal analysed so far (history becomes silence, <see cref="LastFrequency"/> becomes 0).</summary>
    public void Reset()
    {
        Whole.Reset();
        _history!.Reset();
        _recent.Reset();
        _consumed = 0;
        _segmentIndex = 0;
        _nextSegmentEnd = SegmentEnd(0);
        LastFrequency = 0;
        LastReading = default;
        _gate.Reset();
    }

    /// <summary>Appends the newest samples of a recording (mono, -1 to 1) to the signal and analyses every segment they complete; where the block begins with the newest samples given before (as the newest 100 ms read every frame do), only the samples after them are appended.</summary>
    public void Analyse(float[] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Analyse(block.AsSpan(_recent.Repeated(block)), []);
    }

    /// <summary>Appends a block of mono samples (-1 to 1) to the signal and analyses every segment it completes.</summary>
    public void Analyse(ReadOnlySpan<float> block) => Analyse(block, []);

    /// <summary>Appends a block of mono samples and writes the frequency in Hz of each segment it completes into <paramref name="frequencies"/>, oldest first; returns how many segments were completed.</summary>
    /// <remarks>Only the segments that fit in <paramref name="frequencies"/> (the newest ones) are estimated, and the newest is always estimated, so an empty span analyses the latest segment only.</remarks>
    public int Analyse(ReadOnlySpan<float> block, Span<float> frequencies)
    {
        _ = Whole;
        _recent.Append(block);
        int completed = CountCompleted(block.Length);
        // Segments that no caller can observe are skipped: only the newest ones are estimated.
        int keep = Math.Max(1, Math.Min(completed, frequencies.Length));
        int done = 0;
        while (!block.IsEmpty)
        {
            int take = (int)Math.Min(_nextSegmentEnd - _consumed, block.Length);
            _history!.Append(block[..take]);
            _consumed += take;
            block = block[take..];
            if (_consumed < _nextSegmentEnd)
                break;
            done++;
            if (done > completed - keep)
            {
                float f = EstimateSegment();
                int slot = done - 1 - (completed - Math.Min(completed, frequencies.Length));
                if (slot >= 0 && slot < frequencies.Length)
                    frequencies[slot] = f;
            }
            _segmentIndex++;
            _nextSegmentEnd = SegmentEnd(_segmentIndex);
            _history!.EndSegment();
        }
        if (_consumed > SegmentEnd(_segmentIndex - 1))
            ReadAhead();
        return completed;
    }

    // The window that ends with the newest sample, read ahead of its segment with the stages'
    // memory left as the last complete segment left it: a listener that reads the detector once
    // a frame (every 1/60 s) hears a note up to a frame sooner than once its 20 ms segment is
    // complete, and the segments read as they would have.
    private void ReadAhead()
    {
        var whole = _whole!.State;
        _gate.Save();
        EstimateSegment();
        _whole.State = whole;
        _gate.Restore();
    }

    // The stages in turn: the filtered history (SignalHistory), the onset in its newest window,
    // the whole-window reading (plain or dehummed), the part after the onset weighed against it,
    // and the gate that holds back a faint new pitch.
    private float EstimateSegment()
    {
        var window = _history!.Window;
        var mark = Onsets.Find(window, _blockPower);
        if (!_history.InBand)
        {
            _whole!.Reset();
            LastReading = _gate.Pass(Reading.None(ReadingWhy.OutOfBand), mark);
        }
        else
        {
            var whole = _whole!.Read(_history, _gate.Attack(mark), _gate.Previous, _gate.LateOnset(mark, window.Length));
            var chosen = _afterOnset!.Choose(whole, window, mark, _gate.Previous);
            LastReading = _gate.Pass(chosen, mark);
        }
        LastFrequency = LastReading.Hz;
        return LastReading.Hz;
    }

    /// <summary>MIDI note number of the note nearest a frequency in Hz at a reference pitch (A4 in Hz), or 0 below 20 Hz.</summary>
    public static int MidiNote(float frequency, double a4 = Pitch.StandardA4) => frequency >= 20f ? Pitch.Nearest(frequency, a4).Midi : 0;

    /// <summary>Name of a MIDI note, sharps only, with its octave ("A4" for 69); empty outside 21 to 108.</summary>
    public static string NoteName(int midi) => midi is >= 21 and <= 108 ? new Pitch(midi).Name : string.Empty;

    private long SegmentEnd(long index) => (index + 1) * _sampleRate / SegmentsPerSecond;

    private int CountCompleted(int length)
    {
        long end = _consumed + length;
        if (end < _nextSegmentEnd)
            return 0;
        // Segment k ends at floor((k + 1) * rate / 50); count the ends in (consumed, end].
        long lastIndex = (end * SegmentsPerSecond + SegmentsPerSecond - 1) / _sampleRate;
        while (SegmentEnd(lastIndex) > end)
            lastIndex--;
        while (SegmentEnd(lastIndex + 1) <= end)
            lastIndex++;
        return (int)(lastIndex - _segmentIndex + 1);
    }
}

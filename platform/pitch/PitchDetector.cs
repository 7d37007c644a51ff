namespace Fretline.Platform.Pitch;

/// <summary>Streaming pitch detector: finds the fundamental (50–1600 Hz) of every 20 ms segment of a continuing mono signal.</summary>
public sealed class PitchDetector
{
    /// <summary>Segments per second of signal.</summary>
    public const int SegmentsPerSecond = 50;

    private static readonly string[] Letters = ["A", "A#", "B", "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#"];

    /// <summary>Lowest sample rate in Hz that still resolves the highest pitch.</summary>
    public const int MinSampleRate = PitchEstimator.MinSampleRate;

    // Below this share of a window's low-passed energy left after the line notches, a window
    // that repeats at the line period holds mains hum and little else, and has no pitch.
    private const double LeastLeftByNotches = 0.05;

    // Above this share, what the notches give out is mostly their own ringing after a note's onset or end.
    private const double MostLeftByNotches = 2.0;

    // Below this share of a window's energy taken by the notches, there is no hum to speak of
    // and the window is read as it is.
    private const double HumShare = 0.003;

    // Estimates of the plain and the dehummed window further apart than this, as a share, do not
    // name the same note: hum has misled the one, or the notches' ringing at an onset the other.
    private const double SameNote = 0.03;

    private int _sampleRate;
    private SignalHistory? _history;
    private PitchEstimator? _estimator;
    private PitchEstimator? _dehummedEstimator;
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
            if (value == _sampleRate && _estimator != null)
                return;
            _sampleRate = value;
            // Two segments: two periods of the lowest pitch.
            _estimator = new PitchEstimator(value, 2 * value / SegmentsPerSecond);
            _dehummedEstimator = new PitchEstimator(value, _estimator.WindowLength);
            _history = new SignalHistory(value, _estimator.WindowLength, (value + SegmentsPerSecond - 1) / SegmentsPerSecond);
            Reset();
        }
    }

    /// <summary>Frequency in Hz of the most recent complete segment; 0 when it had no pitch or nothing was analysed yet.</summary>
    public float LastFrequency { get; private set; }

    /// <summary>MIDI note number of <see cref="LastFrequency"/> (440 Hz is 69); 0 when it is below 20 Hz.</summary>
    public int LastMidiNote => MidiNote(LastFrequency);

    /// <summary>Samples (at <see cref="SampleRate"/>) an estimate is drawn from: the segment itself and the history before it.</summary>
    public int WindowLength => Estimator.WindowLength;

    /// <summary>Number of complete segments analysed since the signal started.</summary>
    public long SegmentCount => _segmentIndex;

    private PitchEstimator Estimator =>
        _estimator ?? throw new InvalidOperationException("PitchDetector.SampleRate must be set before analysing audio");

    /// <summary>Forgets the signal analysed so far (history becomes silence, <see cref="LastFrequency"/> becomes 0).</summary>
    public void Reset()
    {
        Estimator.Reset();
        _dehummedEstimator!.Reset();
        _history!.Reset();
        _consumed = 0;
        _segmentIndex = 0;
        _nextSegmentEnd = SegmentEnd(0);
        LastFrequency = 0;
    }

    /// <summary>Appends a block of mono samples (-1 to 1) to the signal and analyses every segment it completes.</summary>
    public void Analyse(float[] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Analyse(block.AsSpan());
    }

    /// <summary>Appends a block of mono samples (-1 to 1) to the signal and analyses every segment it completes.</summary>
    public void Analyse(ReadOnlySpan<float> block) => Analyse(block, []);

    /// <summary>Appends a block of mono samples and writes the frequency in Hz of each segment it completes into <paramref name="frequencies"/>, oldest first; returns how many segments were completed.</summary>
    /// <remarks>Only the segments that fit in <paramref name="frequencies"/> (the newest ones) are estimated, and the newest is always estimated, so an empty span analyses the latest segment only.</remarks>
    public int Analyse(ReadOnlySpan<float> block, Span<float> frequencies)
    {
        // The game hands over its newest 100 ms every frame of about 17 ms, so its blocks overlap;
        // they are still taken as one continuing signal, and only the newest segment is read.
        var estimator = Estimator;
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
                float f = EstimateSegment(estimator);
                LastFrequency = f;
                int slot = done - 1 - (completed - Math.Min(completed, frequencies.Length));
                if (slot >= 0 && slot < frequencies.Length)
                    frequencies[slot] = f;
            }
            _segmentIndex++;
            _nextSegmentEnd = SegmentEnd(_segmentIndex);
            _history!.EndSegment();
        }
        return completed;
    }

    // The window has no pitch while it is mains hum alone. Where hum is, it is read both as it is
    // and without the hum: the plain reading, which no notch has bent, stands while both name the
    // same note; otherwise the clearer reading wins. While the notches give out more than they
    // take in, they are ringing on after a note, and only the plain reading counts.
    private float EstimateSegment(PitchEstimator plain)
    {
        var dehummed = _dehummedEstimator!;
        double left = _history!.LeftByNotches;
        float f = plain.Estimate(_history.Window);
        if (left < LeastLeftByNotches && IsLine(f))
        {
            plain.Reset();
            dehummed.Reset();
            return 0;
        }
        if (1 - left < HumShare || left > MostLeftByNotches)
        {
            dehummed.Reset();
            return f;
        }
        float g = dehummed.Estimate(_history.Dehummed);
        if (g <= 0 || (f > 0 && Math.Abs(g / f - 1) <= SameNote))
            return f;
        return f <= 0 || dehummed.Clarity > plain.Clarity ? g : f;
    }

    // Whether a pitch in Hz is that of mains hum itself, which repeats once per line period
    // whatever its harmonics; the line drifts by well under a hertz.
    private static bool IsLine(float hz) => Math.Abs(hz - 50) <= 1 || Math.Abs(hz - 60) <= 1;

    /// <summary>MIDI note number of a frequency in Hz: floor(12·log2(f/55) + 33.5), or 0 below 20 Hz.</summary>
    public static int MidiNote(float frequency)
    {
        if (!(frequency >= 20f))
            return 0;
        return (int)Math.Floor(12.0 * Math.Log2(frequency / 55.0) + 33.0 + 0.5);
    }

    /// <summary>Name of a MIDI note, sharps only, with its octave ("A4" for 69); empty outside 21 to 108.</summary>
    public static string NoteName(int midi)
    {
        if (midi < 21 || midi > 108)
            return string.Empty;
        return Names[midi - 21];
    }

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[108 - 21 + 1];
        for (int n = 21; n <= 108; n++)
            names[n - 21] = Letters[(n - 21) % 12] + ((n - 12) / 12).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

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

using Fretline.Platform.Music;

namespace Fretline.Platform.Detector;

/// <summary>Streaming pitch detector: finds the fundamental (50–1600 Hz) of every 20 ms segment of a continuing mono signal.</summary>
public sealed class PitchDetector
{
    /// <summary>Segments per second of signal.</summary>
    public const int SegmentsPerSecond = 50;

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

    // Above this share of a window's energy taken by the notches, hum is strong enough that its
    // harmonics beyond the notches may sound below the note (see UpperPartials).
    private const double HumBelowShare = 0.02;

    // How near the line frequency, as a share of it, a reading where hum is counts as the hum's.
    private const double NearLineShare = 0.04;

    // Estimates of the plain and the dehummed window further apart than this, as a share, do not
    // name the same note: hum has misled the one, or the notches' ringing at an onset the other.
    private const double SameNote = 0.03;

    // A note's onset is where the window's power after a point is at least this many times its
    // power before it; the estimate is then drawn from the part after the onset alone.
    private const double OnsetRise = 30;

    // The last point in the window after which the power is at least this many times what it
    // was before is where the attack itself begins: a pluck's quiet lead-in (a string's first
    // touch, some 40 dB down) lies before it, and dilutes the few periods of a high note that
    // the part after the onset holds.
    private const double AttackRise = 1000;

    // Blocks the window is cut into to find an onset.
    private const int OnsetBlocks = 40;

    // Where the onset lies early in the window, the part after it must be this much clearer than
    // the whole window to stand instead of a whole-window reading that names another note.
    private const float OnsetMargin = 0.05f;

    // A whole-window reading with at least this many periods in the window is not replaced by
    // the part after an onset: a high note's window holds enough of it, while a low note's
    // attack can lift the whole-window reading an octave.
    private const int FewPeriods = 13;

    // A pitch that continues none of the last RecentSegments readings (reported or not) and
    // follows no rise of the power by RiseForNewPitch in those segments must reach this clarity
    // to be reported: broadband noise, pink noise most, now and then lines up into a faint period
    // for a segment, while a note starts with a rise and its faint tail goes on from its readings.
    private const float NewPitchClarity = 0.5f;
    private const int RecentSegments = 10;
    private const double RiseForNewPitch = 30;

    // Segments after a rise of the power by RiseForNewPitch that count as a note's attack, one bit each.
    private const int AttackSegments = 0b11111;

    // Clarity an estimate from the part of the window after an onset must reach to be reported.
    private const float OnsetClarity = 0.55f;

    // Where the part after an onset shows no clear period, it is read again with its upper
    // partials brought forward (its first difference), and then from the attack proper on (see
    // AttackRise): a pick's thump, or the noise of the pick against the string, below a note
    // can blur the period in the first 20 ms. Below this pitch (Hz) those readings stand for no
    // note: a low string's stiffness stretches its upper partials, which the tilt brings first,
    // and the shorter stretch shows a low note's harmonics before two of its periods.
    private const float ShortLowest = 160;

    // Fewest samples after an onset, in ms, worth an estimate: two periods of the highest notes.
    private const double LeastAfterOnset = 4;

    private int _sampleRate;
    private SignalHistory? _history;
    private OnsetEstimator? _onsetEstimator;
    // Clarity of the last reading, and the reading of the segment before, reported or not (0 for none).
    private float _lastClarity;
    private readonly float[] _recentReadings = new float[RecentSegments];
    // Greatest rise of the power within the last window (see OnsetIn), and one bit per recent segment whose window rose by RiseForNewPitch.
    private double _lastRise;
    // Where in the last window the attack itself began (see AttackRise), in samples from its first.
    private int _attackAt;
    private int _recentRises;
    private readonly double[] _blockPower = new double[OnsetBlocks + 1];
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
            _onsetEstimator = new OnsetEstimator(value, _estimator.WindowLength);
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
        Array.Clear(_recentReadings);
        _recentRises = 0;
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
        float f = EstimateReading(plain);
        bool continues = false;
        foreach (float r in _recentReadings)
            continues |= f > 0 && r > 0 && Math.Abs(f / r - 1) <= SameNote;
        Array.Copy(_recentReadings, 1, _recentReadings, 0, _recentReadings.Length - 1);
        _recentReadings[^1] = f;
        bool rising = _lastRise >= RiseForNewPitch;
        _recentRises = (_recentRises << 1 | (rising ? 1 : 0)) & ((1 << RecentSegments) - 1);
        return f > 0 && !continues && _recentRises == 0 && _lastClarity < NewPitchClarity ? 0 : f;
    }

    private float EstimateReading(PitchEstimator plain)
    {
        int onset = OnsetIn(_history!.Window);
        bool attack = (_recentRises & AttackSegments) != 0 || _lastRise >= RiseForNewPitch;
        plain.Attack = attack;
        _dehummedEstimator!.Attack = attack;
        float f = EstimateWhole(plain);
        // Once a note has started in the window, the part after the onset is read on its own: a
        // note is heard from its first 15 ms or so, not only once it fills the window. Where the
        // onset lies early in the window, the whole-window reading stands unless the part after
        // the onset is clearly clearer, names another note and the window holds few periods of
        // the reading. Otherwise, while the window still shows a note from before, that one
        // stands; and a whole-window reading whose head the onset cuts in two (quiet, then the
        // new sound) stands only while the part after the onset shows a clear period too: noise
        // starting from silence does not.
        int window = Estimator.WindowLength;
        if (onset <= 0 || window - onset < LeastAfterOnset * _sampleRate / 1000)
            return f;
        var est = _onsetEstimator!;
        float g = est.Estimate(_history.Window[onset..]);
        bool clear = g > 0 && est.Clarity >= OnsetClarity;
        if (!clear)
        {
            float h = est.Estimate(_history.Window[onset..], true);
            if (h >= ShortLowest && est.Clarity >= OnsetClarity && !(g > 0 && IsHarmonic(h, g)))
                (g, clear) = (h, true);
        }
        // Where the part after the onset shows no clear period, the part after the attack may.
        if (!clear && _attackAt > onset && window - _attackAt >= LeastAfterOnset * _sampleRate / 1000)
        {
            g = est.Estimate(_history.Window[_attackAt..]);
            clear = g >= ShortLowest && est.Clarity >= OnsetClarity;
        }
        if (f > 0 && onset < window / 4)
        {
            if (!clear || Math.Abs(g / f - 1) <= SameNote || est.Clarity <= _lastClarity + OnsetMargin
                || (f * window >= FewPeriods * _sampleRate && _lastClarity >= OnsetClarity))
                return f;
            _lastClarity = est.Clarity;
            return g;
        }
        if (!clear)
            return onset >= window / 2 ? f : 0;
        if (f > 0)
            return f;
        _lastClarity = est.Clarity;
        return g;
    }

    // Where in the window a note starts, in samples from its first: the point with the greatest
    // rise of the power after it over the power before it, when that rise is at least OnsetRise;
    // otherwise 0.
    private int OnsetIn(ReadOnlySpan<float> window)
    {
        int block = window.Length / OnsetBlocks;
        var sums = _blockPower;
        sums[0] = 0;
        for (int k = 0; k < OnsetBlocks; k++)
            sums[k + 1] = sums[k] + SignalHistory.Energy(window.Slice(k * block, block));
        double bestRise = OnsetRise;
        int best = 0, late = 0;
        _lastRise = 0;
        for (int k = 1; k < OnsetBlocks; k++)
        {
            double before = sums[k] / k, after = (sums[OnsetBlocks] - sums[k]) / (OnsetBlocks - k);
            double rise = after / Math.Max(before, 1e-12);
            _lastRise = Math.Max(_lastRise, rise);
            if (rise > bestRise)
                (bestRise, best) = (rise, k);
            if (rise >= AttackRise)
                late = k;
        }
        _attackAt = late * block;
        return best * block;
    }

    private float EstimateWhole(PitchEstimator plain)
    {
        var dehummed = _dehummedEstimator!;
        double left = _history!.LeftByNotches;
        plain.Hum = 1 - left >= HumBelowShare && left <= MostLeftByNotches;
        dehummed.Hum = plain.Hum;
        float f = plain.Estimate(_history.Window, _history.Longer);
        _lastClarity = plain.Clarity;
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
        float g = dehummed.Estimate(plain.Hum ? _history.Clear : _history.Dehummed);
        // Where hum is, a reading at the line frequency is the hum itself, taking over as a note
        // fades: one that drifts keeps a little of itself through the notches, and one with
        // strong 4th to 6th harmonics (a transformer's) keeps those, which repeat at the line
        // period too. The note, where the dehummed window still shows it, or no pitch.
        // A reading just off the line may be a period hum and a note share, or a low string (a
        // seven-string's B1 at 61.7 Hz): it gives way where the dehummed window names another note.
        if (IsLine(f) || (NearLine(f) && g > 0 && !NearLine(g)))
        {
            _lastClarity = dehummed.Clarity;
            return g > 0 && !NearLine(g) ? g : 0;
        }
        if (g <= 0 || (f > 0 && Math.Abs(g / f - 1) <= SameNote))
            return f;
        if (f > 0 && dehummed.Clarity <= plain.Clarity)
            return f;
        _lastClarity = dehummed.Clarity;
        return g;
    }

    // Whether a pitch is a harmonic (the 2nd or higher) of another, within 5 %: where the part
    // after an onset shows a period too faintly, the tilted reading of it may be such a harmonic.
    private static bool IsHarmonic(float hz, float of)
    {
        double ratio = hz / of, whole = Math.Round(ratio);
        return whole >= 2 && Math.Abs(ratio / whole - 1) <= 0.05;
    }

    // Whether a pitch in Hz, read where hum is, may be the hum's or a period that hum and a note
    // share: within 4 % of the line frequency.
    private static bool NearLine(float hz) => Math.Abs(hz / 50 - 1) <= NearLineShare || Math.Abs(hz / 60 - 1) <= NearLineShare;

    // Whether a pitch in Hz is that of mains hum itself, which repeats once per line period
    // whatever its harmonics; the line drifts by well under a hertz.
    private static bool IsLine(float hz) => Math.Abs(hz - 50) <= 1 || Math.Abs(hz - 60) <= 1;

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

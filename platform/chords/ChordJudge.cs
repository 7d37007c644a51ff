using System.Numerics;
using Fretline.Platform.Music;

namespace Fretline.Platform.Chords;

/// <summary>
/// Judges, string by string, whether the notes the score expects now are sounding: fed the microphone's samples as
/// they arrive, it tells for each due note whether its own partials sound beyond what the other notes explain, and
/// when it was last struck. Buffers are made once: listening and judging allocate nothing.
/// </summary>
/// <remarks>
/// <para>Every frame the caller feeds the samples recorded since the last frame with <see cref="Listen"/>, then calls
/// <see cref="Judge"/> with the notes due now (none between notes, so the judge keeps up with the room's noise and
/// hum). A due note counts as played when <see cref="NoteHearing.PlayedSince"/> holds for the moment its window
/// opened (or the last time the same note was credited): a chord held on from before is heard but not struck again.</para>
/// <para>Each judgement reads the peaks of the newest window of about 85 ms (4,096 samples at 48 kHz), and low
/// fundamentals in a window twice as long (see <see cref="PeakSpectrum"/>). The due notes, their neighbours a
/// semitone and a whole tone away and the octave below them share out the peaks from the lowest note up (see
/// <see cref="NoteExplainer"/>). A due note is heard when a peak lies on its fundamental (a low one narrow enough to
/// tell it from the semitones beside it) and on its 2nd or 3rd partial, what it took is at least <see cref="Share"/>
/// of the loudest note's and lies on at least <see cref="LeastSupport"/> of its partials, its first partials stand
/// <see cref="LeastExcess"/> times above what the notes below it take there, no neighbour a semitone away that the
/// score does not want shows its own 2nd or 3rd partial about as strong (see <see cref="RivalShare"/>), and no such
/// neighbour is heard instead on its string. A note that a lower note or such a neighbour could pass for must be
/// heard in two windows running.</para>
/// </remarks>
public sealed class ChordJudge
{
    /// <summary>A note is heard when its level is at least this share of the loudest note's.</summary>
    public const float Share = 0.15f;

    /// <summary>A heard note's first partials hold at least this many times what the notes below it take there (the median).</summary>
    public const float LeastExcess = 1.8f;

    /// <summary>A note whose every partial lies on a lower due or sounding note's series stands out of it at least this many times (the median power over its neighbours', see <see cref="SeriesExcess"/>).</summary>
    public const float SeriesLeast = 2.6f;

    /// <summary>A due note is not heard in a window where a neighbour a semitone away that the score does not want holds a peak of its own on its 2nd or 3rd partial at least this share of the due note's there (or of its level, where less).</summary>
    public const float RivalShare = 0.7f;

    /// <summary>A note not due sounds on its own when at least this many of its first partials lie on no due note's.</summary>
    public const int LeastOwn = 3;

    /// <summary>A note not due sounds on its own when what it holds there is at least this share of the loudest note's level.</summary>
    public const float OwnShare = 0.15f;

    /// <summary>Seconds a neighbour that sounded on its own keeps its due note from being heard: most of a strum's window, so a young string's lobes that pass for its neighbour for a few windows do not keep it from credit to the end.</summary>
    public const double VetoMemory = 0.3;

    /// <summary>A note not due a whole tone from the due notes (none a semitone away) sounds on its own only where it holds at least this share of the louder of them: a string plays one note, and one that sounds its due note three times as strong as that neighbour is not playing the neighbour (a nylon body's faint ring a whole tone under a C4 is no string).</summary>
    public const float WholeToneOver = 1 / 3f;

    /// <summary>A heard note's level lies on at least this many of its partials.</summary>
    public const int LeastSupport = 3;

    /// <summary>Most due notes judged at once.</summary>
    public const int MostDue = CandidateNotes.MostDue;

    /// <summary>Lowest sample rate in Hz the judge works at.</summary>
    public const int MinSampleRate = 8000;

    private readonly float[] _ring;
    private readonly float[] _window;
    private readonly PeakSpectrum _spectrum;
    private readonly PeakSpectrum _long;
    private readonly NoteExplainer _explainer = new();
    private readonly StrikeTracker _strikes = new();
    private readonly NoteEvidence[] _evidence = new NoteEvidence[CandidateNotes.Most];
    private readonly bool[] _heardBefore = new bool[CandidateNotes.Most];
    private int _write;
    private long _heard;
    private long _analysed = -1;
    private double _referencePitch = Pitch.StandardA4;

    /// <summary>A judge of microphone samples at <paramref name="sampleRate"/> Hz.</summary>
    public ChordJudge(int sampleRate)
    {
        if (sampleRate < MinSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The chord judge needs a sample rate of at least {MinSampleRate} Hz.");
        SampleRate = sampleRate;
        WindowLength = (int)BitOperations.RoundUpToPowerOf2((uint)(0.075 * sampleRate));
        _ring = new float[2 * WindowLength];
        _window = new float[2 * WindowLength];
        _spectrum = new PeakSpectrum(sampleRate, WindowLength, Math.Min(PartialMatcher.TopHz * 1.05, 0.48 * sampleRate));
        _long = new PeakSpectrum(sampleRate, 2 * WindowLength, NoteExplainer.LowFundamentals * 1.1);
        Time = double.NegativeInfinity;
    }

    /// <summary>The rate of the samples fed in, in Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Samples in the window each judgement reads; low fundamentals are looked for in a window twice as long.</summary>
    public int WindowLength { get; }

    /// <summary>When the newest sample fed in ended, in seconds on the caller's clock; negative infinity before any.</summary>
    public double Time { get; private set; }

    /// <summary>The spectrum of the last window judged.</summary>
    internal PeakSpectrum Spectrum => _spectrum;

    /// <summary>The spectrum of the last long window, where low fundamentals are looked for.</summary>
    internal PeakSpectrum LongSpectrum => _long;

    /// <summary>The candidates of the last judgement.</summary>
    internal NoteExplainer Explainer => _explainer;

    /// <summary>What the spectrum held for each candidate at the last judgement.</summary>
    internal NoteEvidence Evidence(int c) => _evidence[c];

    /// <summary>The reference pitch: A4 in Hz, 400 to 480.</summary>
    public double ReferencePitch
    {
        get => _referencePitch;
        set
        {
            if (!(value >= 400 && value <= 480))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A4 lies between 400 and 480 Hz.");
            _referencePitch = value;
        }
    }

    /// <summary>
    /// Takes the samples that arrived since the last call, oldest first, the last of them ending at
    /// <paramref name="endTime"/> s on the caller's clock. A clock that goes back (a restart) makes the judge forget
    /// which notes were struck.
    /// </summary>
    public void Listen(ReadOnlySpan<float> samples, double endTime)
    {
        if (!double.IsFinite(endTime))
            throw new ArgumentOutOfRangeException(nameof(endTime), endTime, "The time of the samples is a finite number of seconds.");
        if (endTime < Time)
            Forget();
        Time = endTime;
        while (!samples.IsEmpty)
        {
            int take = Math.Min(samples.Length, _ring.Length - _write);
            var into = _ring.AsSpan(_write, take);
            for (int i = 0; i < take; i++)
                into[i] = float.IsFinite(samples[i]) ? samples[i] : 0;
            samples = samples[take..];
            _write = (_write + take) % _ring.Length;
            _heard += take;
        }
    }

    /// <summary>
    /// Judges the due notes (at most <see cref="MostDue"/>) on the newest window: <paramref name="hearings"/>[i] tells
    /// of <paramref name="due"/>[i]. Judging the same samples again with other due notes is allowed.
    /// </summary>
    public void Judge(ReadOnlySpan<DueNote> due, Span<NoteHearing> hearings)
    {
        if (due.Length > MostDue)
            throw new ArgumentException($"At most {MostDue} notes are judged at once, not {due.Length}.", nameof(due));
        if (hearings.Length < due.Length)
            throw new ArgumentException("Each due note needs a place for its hearing.", nameof(hearings));
        if (_analysed != _heard)
            Analyse();
        double now = Time;
        _explainer.Choose(due);
        for (int c = 0; c < _explainer.Candidates.Count; c++)
            _heardBefore[c] = _strikes.HeardBefore(_explainer.Candidates.Midi(c), now);
        float loudest = _explainer.Explain(_spectrum.Peaks, _long.Peaks, _referencePitch, _heardBefore, _evidence);
        Remember(now, loudest);
        LastLoudest = loudest;
        for (int i = 0; i < due.Length; i++)
        {
            int midi = due[i].Pitch.Midi;
            int c = _explainer.Candidates.IndexOf(midi);
            if (c < 0)
            {
                hearings[i] = new NoteHearing(false, double.NegativeInfinity, 0);
                continue;
            }
            bool heard = _evidence[c].Contested ? _strikes.Steady(midi) : _strikes.HeardNow(midi);
            hearings[i] = new NoteHearing(heard && !NeighbourSounds(midi, now), _strikes.StruckAt(midi), loudest > 0 ? _evidence[c].Level / loudest : 0);
        }
    }

    /// <summary>For the bench: the letters of the tests a due note failed in the last window (F fundamental, L level, X or Y excess, S support, N a neighbour's partials, C contested, V neighbour, R not struck lately), or "ok".</summary>
    internal string Why(int midi, double now, float loudest)
    {
        int c = _explainer.Candidates.IndexOf(midi);
        if (c < 0)
            return "?";
        var e = _evidence[c];
        var why = "";
        bool fundamental = e.Fundamental || _strikes.FundamentalSeen(midi, now);
        if (!fundamental) why += "F";
        if (!(e.Level > 0 && e.Level >= Share * loudest)) why += "L";
        if (!(e.Excess >= (e.OnSeries ? SeriesLeast : LeastExcess))) why += e.OnSeries ? "Y" : "X";
        if (!(e.Support >= LeastSupport)) why += "S";
        if (e.Rivalled) why += "N";
        if (why == "" && e.Contested && !_strikes.Steady(midi)) why += "C";
        if (NeighbourSounds(midi, now)) why += "V";
        if (!(_strikes.StruckAt(midi) >= now - 0.4)) why += "R";
        return why == "" ? "ok" : why;
    }

    /// <summary>The loudest level any candidate took in the last judgement, as a sine's amplitude.</summary>
    internal float LastLoudest { get; private set; }

    /// <summary>For the bench: what the last window held for a note, in one short line.</summary>
    internal string Trace(int midi, double now)
    {
        int c = _explainer.Candidates.IndexOf(midi);
        if (c < 0)
            return $"{new Pitch(midi)}:-";
        var e = _evidence[c];
        float l = LastLoudest;
        return $"{new Pitch(midi)}:{(e.Fundamental ? "f" : "")}{(e.OnSeries ? "s" : "")}{(e.Contested ? "c" : "")}{(e.Rivalled ? "n" : "")} x{e.Excess:0.0} lv{(l > 0 ? e.Level / l : 0):0.00} own{(l > 0 ? e.Own / l : 0):0.00}/{e.OwnCount} {_explainer.PartialMarks(c)}{(_strikes.HeardNow(midi) ? " H" : "")}{(_strikes.OwnNow(midi, now) ? " O" : "")}";
    }

    // A string sounds one note at a time: when the note a semitone or a whole tone from a due note is heard, even in
    // one window, and the score does not want that note too, the due note's string plays the neighbour, whatever
    // the due note's fundamental seems to show while the window cannot yet tell the two apart. Only the due note
    // nearest the neighbour is its string's: a D4 played for an A chord's C#4 is not the E4 string's.
    private bool NeighbourSounds(int midi, double now)
    {
        for (int offset = -2; offset <= 2; offset++)
        {
            int c = offset == 0 ? -1 : _explainer.Candidates.IndexOf(midi + offset);
            if (c < _explainer.Candidates.DueCount)
                continue;
            if (!Nearest(midi + offset, Math.Abs(offset)))
                continue;
            if (_strikes.HeardNow(midi + offset) || _strikes.OwnWithin(midi + offset, now, StrikeTracker.FundamentalMemory))
                return true;
            if (_strikes.OwnSince(midi + offset, now - VetoMemory) || _strikes.SteadySince(midi + offset, now - VetoMemory))
                return true;
        }
        return false;
    }

    // Whether no due note lies nearer to a note than this far in semitones: the string it is heard on is that due note's.
    private bool Nearest(int midi, int distance)
    {
        for (int d = 1; d < distance; d++)
        {
            if (_explainer.Candidates.IsDue(midi - d) || _explainer.Candidates.IsDue(midi + d))
                return false;
        }
        return true;
    }

    /// <summary>Forgets every sample and every strike.</summary>
    public void Reset()
    {
        Array.Clear(_ring);
        _write = 0;
        _heard = 0;
        _analysed = -1;
        Time = double.NegativeInfinity;
        Forget();
    }

    private void Forget()
    {
        _strikes.Reset();
        _spectrum.Forget();
        _long.Forget();
    }

    private static bool Heard(NoteEvidence e, float loudest, bool fundamental) =>
        fundamental && !e.Rivalled && e.Level > 0 && e.Level >= Share * loudest && e.Excess >= (e.OnSeries ? SeriesLeast : LeastExcess) && e.Support >= LeastSupport;

    private void Analyse()
    {
        int first = _ring.Length - _write;
        _ring.AsSpan(_write).CopyTo(_window);
        _ring.AsSpan(0, _write).CopyTo(_window.AsSpan(first));
        _spectrum.Analyse(_window, Time);
        _long.Analyse(_window, Time);
        _strikes.Listen(_spectrum.Magnitudes, _spectrum.BinHz, _spectrum.Peaks.TopHz, _referencePitch, Time);
        _analysed = _heard;
    }

    // The level of the louder due note a whole tone from a note, 0 where a due note lies a semitone from it (its
    // string is that one's) or none a whole tone away.
    private float WholeToneLevel(int midi)
    {
        var candidates = _explainer.Candidates;
        if (candidates.IsDue(midi - 1) || candidates.IsDue(midi + 1))
            return 0;
        float louder = 0;
        for (int offset = -2; offset <= 2; offset += 4)
        {
            if (candidates.IsDue(midi + offset))
                louder = Math.Max(louder, _evidence[candidates.IndexOf(midi + offset)].Level);
        }
        return louder;
    }

    // Each candidate's verdict goes to the strike tracker once per window.
    private void Remember(double now, float loudest)
    {
        for (int c = 0; c < _explainer.Candidates.Count; c++)
        {
            int midi = _explainer.Candidates.Midi(c);
            if (_strikes.Judged(midi, now))
                continue;
            var e = _evidence[c];
            bool fundamental = e.Fundamental || _strikes.FundamentalSeen(midi, now);
            if (c >= _explainer.Candidates.DueCount)
                _strikes.Own(midi, now, e.OwnCount >= LeastOwn && e.Own >= OwnShare * loudest && e.Own >= WholeToneOver * WholeToneLevel(midi));
            _strikes.Judge(midi, now, Heard(e, loudest, fundamental), e.Fundamental);
        }
    }
}

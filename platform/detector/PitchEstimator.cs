using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;

namespace Fretline.Platform.Detector;

/// <summary>Estimates the fundamental of one analysis window with a normalised square difference function: candidates from a decimated copy, decided and refined at the full rate.</summary>
internal sealed class PitchEstimator
{
    /// <summary>Lowest sample rate in Hz that still resolves the highest pitch.</summary>
    public const int MinSampleRate = 4000;

    /// <summary>Lowest pitch searched, in Hz.</summary>
    public const double MinPitch = 50.0;

    /// <summary>Highest pitch searched, in Hz.</summary>
    public const double MaxPitch = 1600.0;

    // Rate the candidate search runs at: high enough to keep harmonics up to about 5 kHz.
    private const int CoarseRate = 11025;

    // How far a coarse peak may fall short of the bar and still be measured at the full rate.
    private const float CoarseSlack = 0.2f;

    // Below this clarity the window is taken to have no pitch.
    private const float MinClarity = 0.35f;

    // Mean square below which a window counts as silence (about -90 dBFS).
    private const float SilencePower = 1e-9f;

    // An earlier (shorter-period) peak is chosen when it lies within the larger of Delta0 and
    // Gamma times the strongest peak's distance from 1 below that peak.
    private const float Delta0 = 0.03f;
    private const float Gamma = 1f;

    // Largest relative misfit of the strongest period against a whole multiple of a shorter
    // candidate for that candidate to count as the fundamental.
    private const double HarmonicTolerance = 0.03;

    // A shorter candidate this close to the strongest peak wins without that check: hum can put
    // the strongest peak at the line period, which no note period divides.
    private const float DivisorFreeMargin = 0.1f;

    // A peak at the previous segment's period (within HeldTolerance of it) may fall this far
    // below the clarity bar and still be taken, so a fading note is not cut short by noise.
    private const float HeldSlack = 0.2f;

    // ... and over a stretch five times as long, this far, while its newer half keeps SteadyLevel of
    // the older half's energy.
    private const float LongSlack = 0.25f;
    private const float SteadyLevel = 0.7f;
    private const double HeldTolerance = 0.03;

    // While the strongest peak continues the previous segment's period, a shorter period must
    // come within this of it to take over, so noise does not flip a held note up an octave.
    private const float HeldMargin = 0.15f;

    // Once a period has held for HeldSegments segments in a row, a shorter period takes over only
    // while the signal repeats at it as exactly as at the held one, within HeldExcess. A
    // fundamental fading under a longer-lived second harmonic leaves the half period a little
    // less exact for as long as the fundamental sounds; a new note an octave up repeats at its
    // own period at least as exactly as at twice it.
    private const float HeldExcess = 0.0002f;
    /// <summary>Segments a period must hold in a row to count as a held note.</summary>
    public const int HeldSegments = 3;

    // Segments (0.2 s) a held note is looked for over the longer stretch after its last reading:
    // a high note fading into noise now and then reads 3 to 6 % off, or a third or a half of its
    // pitch, for a segment, which had ended the longer look at it for good.
    private const int NoteMemory = 10;

    // Below this clarity a reading of the held note is timed over the longer stretch.
    private const float NoisyClarity = 0.6f;

    // A semitone, as a share of the period (a little over 5.9 %).
    private const double Semitone = 0.06;



    private readonly int _rate;
    private readonly double _minPitch;
    private readonly float[] _windowed;
    private readonly float[] _long;
    private readonly int _factor;
    private readonly float[] _coarse;
    private readonly float[] _coarseNsdf;
    private readonly float[] _fine;
    private readonly float[] _fineNsdf;
    private readonly int[] _keyLags;
    // Shorter periods that may stand for a note with a sound below it, refined, with the share of
    // other partials each may have (see ChoosePeriod).
    private readonly (double Period, float Height, double MostOther)[] _below;
    private readonly float[] _keyValues;
    private readonly int _coarseMaxLag;
    private readonly int _coarseSpan;
    private readonly int _fineMaxLag;
    private readonly int _fineSpan;

    // Period of the previous segment's estimate in full-rate samples, or 0 when it had no pitch.
    private double _lastPeriod;

    // Segments in a row whose period stayed within HeldTolerance of the one before.
    private int _heldFor;

    // Period in full-rate samples of the last note that held for HeldSegments, kept while the
    // readings stay within HeldTolerance of it, and the segments since the last such reading.
    private double _notePeriod;
    private int _noteAge;

    /// <summary>Spacing, in samples at <paramref name="sampleRate"/> Hz, of the samples the candidate search reads.</summary>
    public static int CoarseStep(int sampleRate) => Math.Max(1, sampleRate / CoarseRate);

    /// <summary>An estimator for windows of <paramref name="windowLength"/> samples at <paramref name="sampleRate"/> Hz that searches down to <paramref name="minPitch"/> Hz; the window must hold two periods of that pitch.</summary>
    public PitchEstimator(int sampleRate, int windowLength, double minPitch = MinPitch)
    {
        _rate = sampleRate;
        _minPitch = minPitch;
        _factor = CoarseStep(sampleRate);
        WindowLength = windowLength;

        int coarseLength = WindowLength / _factor;
        _coarse = new float[coarseLength];
        _windowed = new float[coarseLength];
        _coarseMaxLag = (int)Math.Ceiling((double)sampleRate / _factor / minPitch) + 2;
        _coarseSpan = coarseLength - _coarseMaxLag - 1;
        _coarseNsdf = new float[_coarseMaxLag + 2];
        _keyLags = new int[_coarseMaxLag];
        _keyValues = new float[_coarseMaxLag];
        _below = new (double, float, double)[_coarseMaxLag];

        _fineMaxLag = (int)Math.Ceiling(sampleRate / minPitch) + _factor + 3;
        _fineSpan = WindowLength - _fineMaxLag - 1;
        _fine = new float[WindowLength];
        _long = new float[SignalHistory.LongerWindows * WindowLength];
        _fineNsdf = new float[2 * _factor + 8];
    }

    /// <summary>Samples in one window, in samples at the full rate.</summary>
    public int WindowLength { get; }

    /// <summary>Height (0 to 1) of the normalised square difference function at the last estimate's period; 0 when it had no pitch.</summary>
    public float Clarity { get; private set; }

    /// <summary>Whether the last window was silent once its mean (any DC offset) was taken out.</summary>
    public bool Silent { get; private set; }

    /// <summary>Whether a note's onset lies within the last few segments, where a pick's thump or strings ringing along may sound below the note.</summary>
    public bool Attack { get; set; }

    /// <summary>The pitch the detector reported for the previous segment, in Hz (0 for none).</summary>
    public float Reported { get; set; }

    /// <summary>Whether the onset near which <see cref="Attack"/> holds lies in the newer half of the window: the window is still mostly the note before.</summary>
    public bool LateOnset { get; set; }

    /// <summary>Whether mains hum is left in the window: its harmonics beyond the notches sound below most notes.</summary>
    public bool Hum { get; set; }

    /// <summary>The period held so far, in full-rate samples (0 for none), and for how many segments in a row.</summary>
    public (double Period, int Segments) Held => (_lastPeriod, _heldFor);

    /// <summary>Goes on from a period held so far, as another estimator of the same signal held it.</summary>
    public void Hold((double Period, int Segments) held) => (_lastPeriod, _heldFor) = held;

    /// <summary>What the estimator carries to the next segment; set it to go back to an earlier state.</summary>
    public EstimatorState State
    {
        get => new(_lastPeriod, _heldFor, _notePeriod, _noteAge);
        set => (_lastPeriod, _heldFor, _notePeriod, _noteAge) = (value.LastPeriod, value.HeldFor, value.NotePeriod, value.NoteAge);
    }

    /// <summary>Forgets the previous window's pitch.</summary>
    public void Reset()
    {
        _lastPeriod = 0;
        _heldFor = 0;
        _notePeriod = 0;
        _noteAge = 0;
        Clarity = 0;
    }

    /// <summary>The reading of a window of filtered samples, as <see cref="Estimate(ReadOnlySpan{float}, ReadOnlySpan{float})"/> gives it, with its clarity.</summary>
    public Reading Read(ReadOnlySpan<float> window, ReadOnlySpan<float> longer = default)
    {
        float hz = Estimate(window, longer);
        return hz > 0 ? new Reading(hz, Clarity, ReadingWhy.Window) : Reading.None(ReadingWhy.Unpitched);
    }

    /// <summary>Fundamental in Hz of a window of filtered samples, or 0 when it is silent, unpitched or outside 50–1600 Hz.</summary>
    public float Estimate(ReadOnlySpan<float> window) => Estimate(window, []);

    /// <summary>Fundamental in Hz of a window of filtered samples, as <see cref="Estimate(ReadOnlySpan{float})"/>; where the window shows no clear pitch, a note held so far may still be found over <paramref name="longer"/>, a longer stretch ending with the window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Estimate(ReadOnlySpan<float> window, ReadOnlySpan<float> longer)
    {
        float mean = Sum(window) / window.Length;
        var fine = _fine.AsSpan(0, window.Length);
        int w = Vector<float>.Count;
        int i = 0;
        for (; i + w <= window.Length; i += w)
            (new Vector<float>(window[i..]) - new Vector<float>(mean)).CopyTo(fine[i..]);
        for (; i < window.Length; i++)
            fine[i] = window[i] - mean;
        float power = Dot(fine, fine) / fine.Length;
        Silent = !(power >= SilencePower) || !float.IsFinite(power);
        if (Silent)
        {
            Reset();
            return 0f;
        }

        for (i = 0; i < _coarse.Length; i++)
            _coarse[i] = fine[i * _factor];
        double lag = ChoosePeriod(fine);
        // Past an onset the longer stretch still holds the note before: it is not looked for
        // there, nor does it take the place of a reading that does not go on from it (a string
        // plucked a semitone from the last one was read as the last one for a segment), unless
        // the onset lies in the newer half of the window, which is still mostly that note.
        bool noteBefore = !Attack || LateOnset;
        if (lag <= 0 && !longer.IsEmpty && noteBefore)
            lag = LongHeld(longer);
        else if (lag > 0 && Clarity < NoisyClarity && !longer.IsEmpty && HeldNote is var note && note > 0
            && (noteBefore || Math.Abs(lag / note - 1) <= HeldTolerance))
        {
            // A held note that the window shows only faintly is timed over the longer stretch: in
            // noise the window's period wanders by up to a semitone from segment to segment, and
            // now and then lands on a third or a half of the pitch. A reading further off than a
            // semitone gives way only where the longer stretch repeats at the note at least as
            // clearly as the window at its own period.
            var (p, h) = LongPeak(longer, note, Semitone);
            if (p > 0 && h >= MinClarity - LongSlack && (Math.Abs(lag / note - 1) <= Semitone || h >= Clarity))
                lag = p;
        }
        double previous = _lastPeriod;
        int held = _heldFor;
        _lastPeriod = 0;
        _heldFor = 0;
        Remember(lag, held, previous);
        if (lag <= 0)
            return 0f;
        double f = _rate / lag;
        if (f < _minPitch || f > MaxPitch)
        {
            Clarity = 0;
            return 0f;
        }
        _heldFor = previous > 0 && Math.Abs(lag / previous - 1) <= HeldTolerance ? held + 1 : 0;
        _lastPeriod = lag;
        return (float)f;
    }

    // Keeps the note held so far: a reading that makes a period hold for HeldSegments sets it; one
    // within HeldTolerance of it renews it without moving it, so a run of faint readings each a
    // little further off cannot walk it away from the note.
    private void Remember(double lag, int held, double previous)
    {
        bool pitched = lag > 0 && _rate / lag >= _minPitch && _rate / lag <= MaxPitch;
        if (pitched && previous > 0 && Math.Abs(lag / previous - 1) <= HeldTolerance && held + 1 >= HeldSegments)
            (_notePeriod, _noteAge) = (lag, 0);
        else if (pitched && _notePeriod > 0 && Math.Abs(lag / _notePeriod - 1) <= HeldTolerance)
            _noteAge = 0;
        else
            _noteAge++;
    }

    // Period in full-rate samples of the chosen peak, or 0 when there is no clear pitch.
    private double ChoosePeriod(ReadOnlySpan<float> x)
    {
        Clarity = 0;
        var nsdf = _coarseNsdf.AsSpan();
        Nsdf(_coarse, _coarseSpan, nsdf);

        // Key maxima: the highest point of each positive lobe after the first negative crossing.
        // Peaks above the pitch range stay candidates, so a tone above it reads as no pitch
        // rather than as one of its subharmonics.
        const int minLag = 2;
        int keys = 0, strongest = -1;
        int t = 1;
        while (t < _coarseMaxLag && nsdf[t] > 0)
            t++;
        while (t < _coarseMaxLag)
        {
            // Written so that a value that is not a number counts as no lobe and moves on.
            if (!(nsdf[t] > 0))
            {
                t++;
                continue;
            }
            int peak = t;
            while (t < _coarseMaxLag && nsdf[t] > 0)
            {
                if (nsdf[t] > nsdf[peak])
                    peak = t;
                t++;
            }
            if (peak >= minLag && peak < _coarseMaxLag && nsdf[peak] >= nsdf[peak + 1])
            {
                _keyLags[keys] = peak;
                _keyValues[keys] = nsdf[peak];
                if (strongest < 0 || nsdf[peak] > _keyValues[strongest])
                    strongest = keys;
                keys++;
            }
        }
        // The coarse copy under-samples the peaks of high notes, so the clarity is judged on the
        // strongest peak's height at the full rate.
        if (strongest < 0 || _keyValues[strongest] < MinClarity - CoarseSlack)
            return 0;

        // The coarse copy under-samples the sharp peaks of high notes, so candidates are
        // compared by their heights at the full rate.
        var (bestPeriod, bestHeight) = Refine(x, Guess(strongest));
        if (bestPeriod <= 0 || bestHeight < MinClarity)
        {
            // The coarse copy can favour a multiple of a high note's period that happens to
            // fall on its sampling grid, so the other clear-enough peaks are measured too.
            for (int i = 0; i < keys; i++)
            {
                if (i == strongest || _keyValues[i] < MinClarity - CoarseSlack)
                    continue;
                var (period, height) = Refine(x, Guess(i));
                if (period > 0 && height > bestHeight)
                {
                    (bestPeriod, bestHeight) = (period, height);
                    strongest = i;
                }
            }
            if (bestPeriod <= 0 || bestHeight < MinClarity)
                return HeldPeriod(x, keys);
        }
        // A shorter period wins when its peak is nearly as high as the strongest one; how near
        // follows how clean the strongest peak is, so noise and hum do not push towards subharmonics.
        var (heldPeriod, heldHeight) = PreviousPeak(x, keys);
        float fineBar = bestHeight - Math.Max(Delta0, Gamma * (1f - bestHeight));
        float bar = _keyValues[strongest] - (bestHeight - fineBar) - CoarseSlack;
        // A shorter period may stand for a note with a sound below it (see UpperPartials): near
        // an onset; where hum is left and the shorter period continues the previous reading
        // (hum's harmonics beyond the notches share a longer period with a fading note); or where
        // it continues a note held for HeldSegments (a body resonance or a sympathetic string at
        // a half or a third of the pitch, faint, but enough for the window to repeat more exactly
        // at twice or three times the period); but not where the longer period is a note that
        // has held.
        bool heldLong = heldPeriod > 0 && _heldFor >= HeldSegments && Math.Abs(bestPeriod / heldPeriod - 1) <= HeldTolerance;
        float belowBar = UpperPartials.Floor - CoarseSlack;
        // Near an onset, not where the detector read the longer period in the segment before, nor
        // where the shorter one is a whole fraction of what it read: a note whose fundamental is
        // weak under its octave, and whose odd partials are weak too, is not sent an octave up.
        double said = Reported > 0 ? _rate / Reported : 0;
        bool attack = Attack && !(said > 0 && Math.Abs(bestPeriod / said - 1) <= HeldTolerance);
        int tried = 0;
        for (int i = 0; i < strongest; i++)
        {
            double guess = Guess(i);
            bool continues = _lastPeriod > 0 && Math.Abs(guess - _lastPeriod) <= HeldTolerance * _lastPeriod + _factor;
            bool atAttack = attack && !(said > 0 && guess < said * (1 - HeldTolerance) && Divides(guess, said));
            bool heldOnly = !atAttack && !(continues && Hum) && continues && _heldFor >= HeldSegments;
            bool below = !heldLong && (atAttack || (continues && Hum) || heldOnly);
            if (_keyValues[i] < bar && !(below && _keyValues[i] >= belowBar))
                continue;
            var (period, height) = Refine(x, guess);
            // The held note's own harmonics must make up nearly all of its partials, so a note held
            // an octave up is not kept there against its own fundamental.
            double mostOther = heldOnly ? UpperPartials.HeldMostOther : UpperPartials.MostOther;
            if (below && period > 0 && height >= UpperPartials.Floor && _rate / period <= MaxPitch)
                _below[tried++] = (period, height, mostOther);
            // A period above the pitch range must be nearly as clear as the strongest to win:
            // a steady tone above the range still reads as no pitch, but the half-period
            // ripple of a note in broadband noise does not silence the note.
            float need = period > 0 && _rate / period > MaxPitch ? bestHeight - Delta0 : fineBar;
            if (_lastPeriod > 0 && Math.Abs(bestPeriod / _lastPeriod - 1) <= HeldTolerance)
                need = Math.Max(need, bestHeight - HeldMargin);
            if (heldPeriod > 0 && _heldFor >= HeldSegments && period > 0 && period < heldPeriod * (1 - HeldTolerance))
                need = Math.Max(need, heldHeight - HeldExcess);
            if (below && period > 0 && height < need && height >= UpperPartials.Floor && _rate / period <= MaxPitch
                && NoteAbove(period, bestPeriod, mostOther))
            {
                // At an onset the window is as clear as it repeats at the multiple; where hum
                // is, the dehummed window may read the note more clearly.
                return Chosen(period, Attack ? bestHeight : height);
            }
            if (period <= 0 || height < need)
                continue;
            // Well below the strongest peak, a shorter period must also repeat within it.
            if (height >= bestHeight - DivisorFreeMargin
                || (Divides(period, bestPeriod) && Supported(period, bestPeriod, need - CoarseSlack)))
            {
                // The period chosen may itself be a multiple of a shorter one with a sound below
                // it: a high note's window can repeat most exactly at the 14th multiple of its
                // period, beyond the multiples weighed against the strongest peak, and nearly as
                // exactly at twice it as there.
                for (int j = 0; j < tried; j++)
                {
                    var (p, h, most) = _below[j];
                    if (p < period * (1 - HeldTolerance) && NoteAbove(p, period, most))
                        return Chosen(p, Attack ? height : h);
                }
                return Chosen(period, height);
            }
        }
        return Chosen(bestPeriod, bestHeight);
    }

    // Whether a shorter period stands for a note with a sound below it that the longer period
    // holds (see UpperPartials): the longer one is a whole multiple of it, at most
    // UpperPartials.Multiple times, and the partials above the shorter one's pitch are its
    // harmonics, all but mostOther of their energy.
    private bool NoteAbove(double shorter, double longer, double mostOther) =>
        Divides(shorter, longer) && Math.Round(longer / shorter) is var whole && whole <= UpperPartials.Multiple
        && UpperShare(shorter, (int)whole) <= mostOther;

    // See UpperPartials: measured on the coarse copy.
    private double UpperShare(double period, int whole) =>
        UpperPartials.Share(_coarse, 1, (double)_rate / _factor, _rate / period, whole, _windowed);

    // Whether the longer period is close to a whole multiple of the shorter one: a true
    // fundamental repeats within every longer period the signal shows, while a noise ripple
    // at a short lag stands in no such relation to the strongest peak.
    private static bool Divides(double shorter, double longer)
    {
        double ratio = longer / shorter;
        double whole = Math.Round(ratio);
        return whole >= 1 && Math.Abs(ratio - whole) <= HarmonicTolerance * whole;
    }

    // Whether the coarse function stays at least this high at every whole multiple of the
    // shorter period up to the longer one, as it does when the shorter period is the fundamental.
    private bool Supported(double shorter, double longer, float least)
    {
        int whole = (int)Math.Round(longer / shorter);
        var nsdf = _coarseNsdf;
        for (int j = 2; j < whole; j++)
        {
            double at = j * shorter / _factor;
            int lag = (int)at;
            if (!(at >= 0) || lag + 1 >= nsdf.Length)
                break;
            // The coarse grid may miss the top of the peak, so the higher neighbour counts.
            float value = Math.Max(nsdf[lag], nsdf[lag + 1]);
            if (value < least)
                return false;
        }
        return true;
    }

    private double Chosen(double period, float height)
    {
        Clarity = height;
        return period;
    }

    // The peak at the previous segment's period, refined, or (0, 0) when there is none.
    private (double Period, float Height) PreviousPeak(ReadOnlySpan<float> x, int keys)
    {
        if (_lastPeriod <= 0)
            return (0, 0);
        for (int i = 0; i < keys; i++)
        {
            double guess = Guess(i);
            if (Math.Abs(guess - _lastPeriod) > HeldTolerance * _lastPeriod + _factor)
                continue;
            var (period, height) = Refine(x, guess);
            if (period > 0 && Math.Abs(period / _lastPeriod - 1) <= HeldTolerance)
                return (period, height);
        }
        return (0, 0);
    }

    // The previous segment's period, once it has held for HeldSegments, or the note held up to
    // NoteMemory segments ago, where the longer stretch still repeats at it LongSlack below the
    // clarity bar: over five times the samples, noise lines up at a lag far less often. Only
    // while the stretch keeps its level (a note fading into noise); where it falls away, the note
    // has stopped and the older part would hold it on.
    private double LongHeld(ReadOnlySpan<float> longer)
    {
        double note = HeldNote;
        if (note <= 0)
            return 0;
        var (period, best) = LongPeak(longer, note, HeldTolerance);
        return period > 0 && best >= MinClarity - LongSlack ? Chosen(period, best) : 0;
    }

    // The period of the note held so far, in full-rate samples: the previous segment's once it
    // has held for HeldSegments, or the note held up to NoteMemory segments ago; 0 for none.
    private double HeldNote => _lastPeriod > 0 && _heldFor >= HeldSegments ? _lastPeriod : _noteAge <= NoteMemory ? _notePeriod : 0;

    // The highest peak of the normalised square difference of the longer stretch within a share
    // of a period, and its height; (0, 0) where there is none or where the stretch does not keep
    // its level. A faint reading is timed within a semitone of the note, so the note, the highest
    // peak there, draws back a held period that faint readings moved off it; where the window
    // shows nothing, the note is looked for within HeldTolerance only (the stretch round an onset
    // has higher peaks a little off it).
    private (double Period, float Height) LongPeak(ReadOnlySpan<float> longer, double note, double within)
    {
        if (longer.Length > _long.Length)
            return (0, 0);
        int lo = (int)Math.Floor(note * (1 - within)), hi = (int)Math.Ceiling(note * (1 + within)) + 1;
        int n = longer.Length - hi - 1;
        if (lo < 2 || n < hi)
            return (0, 0);
        int half = longer.Length / 2;
        float older = Dot(longer[..half], longer[..half]), newer = Dot(longer[half..], longer[half..]);
        if (!(newer >= SteadyLevel * older))
            return (0, 0);
        var y = _long.AsSpan(0, longer.Length);
        float mean = Sum(longer) / longer.Length;
        for (int i = 0; i < y.Length; i++)
            y[i] = longer[i] - mean;
        var head = y[..n];
        float e0 = Dot(head, head);
        float previous = 0, beforePrevious = 0, best = 0;
        double period = 0;
        for (int lag = lo - 1; lag <= hi; lag++)
        {
            var shifted = y.Slice(lag, n);
            float m = e0 + Dot(shifted, shifted);
            float v = m > 0 ? 2 * Dot(head, shifted) / m : 0;
            if (lag - 1 >= lo && previous >= beforePrevious && previous >= v && previous > best)
            {
                double offset = Vertex(beforePrevious, previous, v);
                (best, period) = ((float)(previous - 0.25 * (beforePrevious - v) * offset), lag - 1 + offset);
            }
            (beforePrevious, previous) = (previous, v);
        }
        return period > 0 ? (period, best) : (0, 0);
    }

    // The previous segment's period when a peak still stands there, a little below the clarity
    // bar, as in the fading tail of a note; otherwise 0.
    private double HeldPeriod(ReadOnlySpan<float> x, int keys)
    {
        if (_lastPeriod <= 0)
            return 0;
        float least = MinClarity - HeldSlack;
        for (int i = 0; i < keys; i++)
        {
            if (_keyValues[i] < least - CoarseSlack)
                continue;
            double guess = Guess(i);
            if (Math.Abs(guess - _lastPeriod) > HeldTolerance * _lastPeriod + _factor)
                continue;
            var (period, height) = Refine(x, guess);
            if (period > 0 && height >= least && Math.Abs(period / _lastPeriod - 1) <= HeldTolerance)
                return Chosen(period, height);
        }
        return 0;
    }

    private double Guess(int key)
    {
        int lag = _keyLags[key];
        var nsdf = _coarseNsdf;
        return (lag + Vertex(nsdf[lag - 1], nsdf[lag], nsdf[lag + 1])) * _factor;
    }

    // Normalised square difference of y at lags 0 .. nsdf.Length - 1 over the first n samples.
    private static void Nsdf(ReadOnlySpan<float> y, int n, Span<float> nsdf)
    {
        var head = y[..n];
        float e0 = Dot(head, head);
        int lags = Math.Min(nsdf.Length, y.Length - n + 1);
        // Eight lags per pass share the loads of the head.
        int tau = 1;
        for (; tau + 7 < lags; tau += 8)
            Dot8(head, y[tau..], nsdf[tau..]);
        for (; tau < lags; tau++)
            nsdf[tau] = Dot(head, y.Slice(tau, n));
        float et = e0;
        nsdf[0] = 1f;
        for (tau = 1; tau < lags; tau++)
        {
            // Energy of y[tau .. tau + n), kept by sliding.
            float leaving = y[tau - 1];
            float entering = y[tau + n - 1];
            et += entering * entering - leaving * leaving;
            float m = e0 + et;
            nsdf[tau] = m > 0 ? 2f * nsdf[tau] / m : 0f;
        }
    }

    // Dot products of a with b shifted by 0 .. 7 samples, into r[0..8]; b holds at least a.Length + 7 samples.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dot8(ReadOnlySpan<float> a, ReadOnlySpan<float> b, Span<float> r)
    {
        if (b.Length < a.Length + 7 || r.Length < 8)
            throw new ArgumentOutOfRangeException(nameof(b));
        int w = Vector<float>.Count;
        int whole = a.Length - a.Length % w;
        ref float pa = ref MemoryMarshal.GetReference(a);
        ref float pb = ref MemoryMarshal.GetReference(b);
        Vector<float> s0 = Vector<float>.Zero, s1 = s0, s2 = s0, s3 = s0, s4 = s0, s5 = s0, s6 = s0, s7 = s0;
        // The lengths are checked above, so the loads need no bounds checks of their own.
        for (nuint i = 0; i < (nuint)whole; i += (nuint)w)
        {
            var x = Vector.LoadUnsafe(ref pa, i);
            s0 += x * Vector.LoadUnsafe(ref pb, i);
            s1 += x * Vector.LoadUnsafe(ref pb, i + 1);
            s2 += x * Vector.LoadUnsafe(ref pb, i + 2);
            s3 += x * Vector.LoadUnsafe(ref pb, i + 3);
            s4 += x * Vector.LoadUnsafe(ref pb, i + 4);
            s5 += x * Vector.LoadUnsafe(ref pb, i + 5);
            s6 += x * Vector.LoadUnsafe(ref pb, i + 6);
            s7 += x * Vector.LoadUnsafe(ref pb, i + 7);
        }
        Span<float> sums = [Vector.Sum(s0), Vector.Sum(s1), Vector.Sum(s2), Vector.Sum(s3), Vector.Sum(s4), Vector.Sum(s5), Vector.Sum(s6), Vector.Sum(s7)];
        for (int i = whole; i < a.Length; i++)
            for (int k = 0; k < 8; k++)
                sums[k] += a[i] * b[i + k];
        sums.CopyTo(r);
    }

    // Period in full-rate samples and height of the peak nearest the guess, or (0, 0) when there is none.
    private (double Period, float Height) Refine(ReadOnlySpan<float> x, double guess)
    {
        int lo = Math.Max(2, (int)Math.Floor(guess) - _factor - 1);
        int hi = Math.Min(_fineMaxLag - 1, (int)Math.Ceiling(guess) + _factor + 1);
        if (hi - lo < 2)
            return (0, 0);
        int n = _fineSpan;
        var head = x[..n];
        float e0 = Dot(head, head);
        var first = x.Slice(lo, n);
        float et = Dot(first, first);
        var values = _fineNsdf.AsSpan(0, hi - lo + 1);
        // Eight lags per pass share the loads of the head.
        int next = lo;
        for (; next + 7 <= hi && next + n + 7 <= x.Length; next += 8)
            Dot8(head, x[next..], values[(next - lo)..]);
        for (; next <= hi; next++)
            values[next - lo] = Dot(head, x.Slice(next, n));
        for (int tau = lo; tau <= hi; tau++)
        {
            if (tau > lo)
                et += x[tau + n - 1] * x[tau + n - 1] - x[tau - 1] * x[tau - 1];
            float m = e0 + et;
            values[tau - lo] = m > 0 ? 2f * values[tau - lo] / m : 0f;
        }
        int best = -1;
        double bestDistance = double.MaxValue;
        for (int i = 1; i < values.Length - 1; i++)
        {
            if (values[i] >= values[i - 1] && values[i] >= values[i + 1])
            {
                double d = Math.Abs(lo + i - guess);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }
        if (best < 0)
            return (0, 0);
        float a = values[best - 1], b = values[best], c = values[best + 1];
        double offset = Vertex(a, b, c);
        return (lo + best + offset, (float)(b - 0.25 * (a - c) * offset));
    }

    // Offset of the vertex of the parabola through three equally spaced points, from the middle one.
    private static double Vertex(float a, float b, float c)
    {
        double d = a - 2.0 * b + c;
        if (d >= 0)
            return 0;
        return Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sum(ReadOnlySpan<float> x)
    {
        var vx = MemoryMarshal.Cast<float, Vector<float>>(x);
        var acc = Vector<float>.Zero;
        for (int i = 0; i < vx.Length; i++)
            acc += vx[i];
        float s = Vector.Sum(acc);
        for (int i = vx.Length * Vector<float>.Count; i < x.Length; i++)
            s += x[i];
        return s;
    }

    /// <summary>Dot product of <paramref name="a"/> with the start of <paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var va = MemoryMarshal.Cast<float, Vector<float>>(a);
        var vb = MemoryMarshal.Cast<float, Vector<float>>(b[..a.Length]);
        var acc0 = Vector<float>.Zero;
        var acc1 = Vector<float>.Zero;
        int i = 0;
        for (; i + 1 < va.Length; i += 2)
        {
            acc0 += va[i] * vb[i];
            acc1 += va[i + 1] * vb[i + 1];
        }
        if (i < va.Length)
            acc0 += va[i] * vb[i];
        float s = Vector.Sum(acc0 + acc1);
        for (i = va.Length * Vector<float>.Count; i < a.Length; i++)
            s += a[i] * b[i];
        return s;
    }
}

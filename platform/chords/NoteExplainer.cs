using Fretline.Platform.Music;

namespace Fretline.Platform.Chords;

/// <summary>
/// Shares out the peaks of a spectrum among the candidate notes (see <see cref="CandidateNotes"/>), and tells for each
/// what the spectrum holds for it (see <see cref="NoteEvidence"/>).
/// </summary>
/// <remarks>
/// The notes take from the peaks on their partials (see <see cref="PartialMatcher"/>) from the lowest up, in a few
/// sweeps. At each partial a note takes no more than the mean of its two neighbouring partials hold (its fundamental
/// it takes whole: only lower notes share it, and they have taken their part; beside its 2nd partial a due note's
/// fundamental counts as its whole peak, so an octave string keeps its 2nd partial), and above its first three
/// partials no more than the strongest of those. What a note takes is gone for the others. So a low note's harmonics
/// do not make the notes they coincide with sound, while a note that does sound on top of them stands out as the
/// excess its partials leave over the low note's smooth spectrum; and a note whose every other partial is missing (the
/// octave below one that sounds) takes little. A note the score does not want takes nothing without its fundamental.
/// What a note the score does not want holds on its own is read on the peaks no due note took, without those a lower
/// such note that sounds on its own has explained.
/// </remarks>
internal sealed class NoteExplainer
{
    /// <summary>Fundamentals from this frequency in Hz up count when the short window shows them too: it catches a strum's notes a frame or two sooner, and a semitone there is most of a bin.</summary>
    public const double ShortFrom = 150;

    /// <summary>Fundamentals below this frequency in Hz are looked for in the long window.</summary>
    public const double LowFundamentals = 450;

    /// <summary>A due note's peak tells it from the notes a semitone away when its half width (to half power) is at most this many times the distance to them.</summary>
    public const double Widest = 1.25;

    // A low note's partials up to this one may tell its string is sounding before its fundamental's peak is narrow
    // enough: partial k lies k times as many hertz from the neighbour's as the fundamental does, so the upper ones part first.
    private const int TellingPartials = 8;

    // A semitone's distance as a share of a frequency.
    private const double Semitone = 0.0595;

    // A note's excess over the notes below it is read on its first partials, at least this many of them there.
    private const int ExcessPartials = 8;
    private const int LeastExcessPartials = 3;

    // A note not due shows on its own on its first partials.
    private const int OwnPartials = 8;

    // A note's partials above its first three are no stronger than the strongest of those.
    private const int LowPartials = 3;

    // Times the candidates take from the peaks in turn: each time a low note sees what the notes above it took, so
    // one whose neighbouring partial another note raised takes less.
    private const int Sweeps = 4;

    private const int MostPartials = PartialMatcher.MostPartials;

    private readonly CandidateNotes _candidates = new();
    private readonly PartialMatcher _matcher = new();
    private readonly float[] _take = new float[CandidateNotes.Most * MostPartials];
    private readonly bool[] _fundamental = new bool[CandidateNotes.Most];
    private readonly float[] _observed = new float[MostPartials];
    private readonly float[] _ratios = new float[ExcessPartials];
    private readonly bool[] _sounding = new bool[CandidateNotes.Most];
    private readonly float[] _own = new float[CandidateNotes.Most];
    private readonly int[] _ownCount = new int[CandidateNotes.Most];
    private readonly double[] _f0 = new double[CandidateNotes.Most];

    // The octave or twelfth above a note not due stands out of its series at least this many times (see SeriesExcess).
    private const float SeriesStandsOut = ChordJudge.SeriesLeast;
    private bool[] _dueClaimed = [];
    private bool[] _ownClaimed = [];
    private SeriesExcess _series = new(0);
    private float[] _residual = [];
    private float[] _lower = [];

    /// <summary>The candidate notes of the last <see cref="Choose"/>.</summary>
    public CandidateNotes Candidates => _candidates;

    /// <summary>For the bench: each of a candidate's first partials, '.' no peak, 'd' on a due note's, 'o' on a sounding neighbour's, '+' its own.</summary>
    internal string PartialMarks(int c)
    {
        var marks = "";
        for (int k = 1; k <= Math.Min(OwnPartials, _matcher.Partials(c)); k++)
        {
            int p = _matcher.PeakOf(c, k);
            marks += p < 0 ? '.' : _dueClaimed[p] ? 'd' : _ownClaimed[p] ? 'o' : '+';
        }
        return marks;
    }

    /// <summary>Makes the candidates of the due notes.</summary>
    public void Choose(ReadOnlySpan<DueNote> due) => _candidates.Choose(due);

    /// <summary>
    /// Shares the peaks among the candidates, tuned to A4 at <paramref name="a4"/> Hz, low fundamentals looked for
    /// among <paramref name="longPeaks"/>. <paramref name="evidence"/> gets what the spectrum holds for each
    /// candidate. Returns the loudest level any candidate took.
    /// </summary>
    public float Explain(PeakSet peaks, PeakSet longPeaks, double a4, ReadOnlySpan<bool> heardBefore, Span<NoteEvidence> evidence)
    {
        if (_residual.Length < peaks.Hz.Length)
        {
            _residual = new float[peaks.Hz.Length];
            _lower = new float[peaks.Hz.Length];
            _series = new SeriesExcess(peaks.Hz.Length);
            _dueClaimed = new bool[peaks.Hz.Length];
            _ownClaimed = new bool[peaks.Hz.Length];
        }
        int count = _candidates.Count;
        for (int c = 0; c < count; c++)
        {
            double f0 = new Pitch(_candidates.Midi(c)).Frequency(a4);
            _f0[c] = f0;
            _matcher.Match(c, peaks, f0, _candidates.Fret(c));
            bool shortOne = _matcher.Partials(c) > 0 && _matcher.PeakOf(c, 1) >= 0;
            // A due note's low fundamental counts once its peak is narrow enough to part it from the semitones
            // beside it: the peak of a string a few tens of milliseconds old is wider than a semitone there, and the
            // notes around it pull it onto its neighbour's place (a young F2 reads as E2).
            double widest = c < _candidates.DueCount ? Widest * Semitone * f0 : double.PositiveInfinity;
            _fundamental[c] = f0 < LowFundamentals ? PartialMatcher.HasPeakAt(longPeaks, f0, widest) || (f0 >= ShortFrom && shortOne) : shortOne;
        }
        // Before that, one of its partials that no other due note explains, narrow enough, tells the string is its.
        for (int c = 0; c < _candidates.DueCount; c++)
        {
            if (!_fundamental[c] && _f0[c] < ShortFrom && PartialMatcher.HasPeakAt(longPeaks, _f0[c]) && NarrowOwnPartial(c, peaks))
                _fundamental[c] = true;
        }
        Share(peaks);
        for (int c = 0; c < count; c++)
        {
            // A note sounds its fundamental and its 2nd or 3rd partial: noise puts a peak on a fundamental and on a
            // couple of far partials now and then, seldom on both of those.
            bool low = _matcher.Partials(c) >= 3 && (_matcher.PeakOf(c, 2) >= 0 || _matcher.PeakOf(c, 3) >= 0);
            _sounding[c] = _fundamental[c] && low;
        }
        _series.Claim(_candidates, _matcher, heardBefore, peaks.Count);
        Array.Clear(_dueClaimed, 0, peaks.Count);
        for (int c = 0; c < _candidates.DueCount; c++)
            Claim(c, _dueClaimed);
        // From the lowest up, a note not due that sounds on its own explains its partials for the notes above it:
        // a string played off puts its partials on other neighbours' too (an F3's 3rd and 6th on C4's 2nd and 4th).
        Array.Clear(_ownClaimed, 0, peaks.Count);
        for (int i = 0; i < count; i++)
        {
            int c = _candidates.Rising(i);
            _own[c] = Own(c, peaks, longPeaks, out _ownCount[c]);
            if (_ownCount[c] >= ChordJudge.LeastOwn)
                Claim(c, _ownClaimed);
        }
        // The octave or twelfth above a note not due that sounds on its own finds all its partials in that note's: it
        // shows on its own only where it stands out of that note's series.
        for (int c = _candidates.DueCount; c < count; c++)
        {
            if (_ownCount[c] == 0)
                continue;
            for (int r = _candidates.DueCount; r < count; r++)
            {
                int multiple = SeriesExcess.Multiple(_candidates.Midi(c) - _candidates.Midi(r));
                if (multiple == 0 || _ownCount[r] == 0)
                    continue;
                float excess = _series.Of(c, r, multiple, _matcher, peaks);
                if (!(excess >= SeriesStandsOut))
                {
                    _ownCount[c] = 0;
                    _own[c] = 0;
                    break;
                }
            }
        }
        float loudest = 0;
        for (int c = 0; c < count; c++)
        {
            float level = Level(c, out int support);
            loudest = Math.Max(loudest, level);
            bool rivalled = c < _candidates.DueCount && Rivalled(c, peaks, level);
            evidence[c] = new NoteEvidence(level, SeriesOrExcess(c, peaks, out bool onSeries), support, _sounding[c], Contested(c), onSeries, _own[c], _ownCount[c], rivalled);
        }
        return loudest;
    }

    private void Share(PeakSet peaks)
    {
        for (int p = 0; p < peaks.Count; p++)
            _residual[p] = peaks.Amplitude[p] * peaks.Amplitude[p];
        Array.Clear(_take, 0, _candidates.Count * MostPartials);
        for (int sweep = 0; sweep < Sweeps; sweep++)
        {
            for (int i = 0; i < _candidates.Count; i++)
                Retake(_candidates.Rising(i), peaks);
        }
    }

    // The candidate gives back what it took and takes anew from what is left.
    private void Retake(int c, PeakSet peaks)
    {
        int partials = _matcher.Partials(c), at = c * MostPartials;
        for (int k = 0; k < partials; k++)
        {
            int p = _matcher.PeakOf(c, k + 1);
            if (p < 0)
            {
                _observed[k] = 0;
                continue;
            }
            float e = _take[at + k];
            _residual[p] += e * e;
            _observed[k] = MathF.Sqrt(_residual[p]);
        }
        // A note the score does not want is only there to explain what is heard: without its fundamental it takes
        // nothing, so the octave below a chord's root, whose series holds every note of the chord, does not take
        // their partials. A due note keeps its part while the window has not yet caught its fundamental.
        if (c >= _candidates.DueCount && !_fundamental[c])
        {
            Array.Clear(_take, at, partials);
            return;
        }
        float cap = 0;
        for (int k = 0; k < partials; k++)
        {
            float o = _observed[k];
            // Beside a due note's 2nd partial its fundamental counts whole, not what the lower notes left of it: an
            // octave string's fundamental is the lower string's 2nd partial, which that string took by the mean of
            // its own neighbours, and a dark string's strong fundamental makes that mean too much.
            float left = k == 0 ? 0 : k == 1 && c < _candidates.DueCount && _matcher.PeakOf(c, 1) is var f and >= 0 ? peaks.Amplitude[f] : _observed[k - 1];
            float neighbours = k == 0 ? o : k + 1 == partials ? left : 0.5f * (left + _observed[k + 1]);
            float e = Math.Min(o, neighbours);
            if (k == LowPartials)
                cap = Math.Max(Math.Max(_take[at], _take[at + 1]), _take[at + 2]);
            if (k >= LowPartials)
                e = Math.Min(e, cap);
            _take[at + k] = e;
            if (e > 0)
            {
                int p = _matcher.PeakOf(c, k + 1);
                _residual[p] = Math.Max(0, _residual[p] - e * e);
            }
        }
    }

    // The level of what the candidate took (the root of the sum of its partials' squares, as a sine's amplitude), and
    // the number of its partials that took something.
    private float Level(int c, out int support)
    {
        double power = 0;
        support = 0;
        for (int k = 0; k < _matcher.Partials(c); k++)
        {
            float e = _take[c * MostPartials + k];
            power += e * e;
            support += e > 0 ? 1 : 0;
        }
        return (float)Math.Sqrt(power);
    }

    // How far the note's first partials stand above what the notes below it take there: the median, over those of
    // the first few partials that are there, of the peak's power over the power the lower notes took from it
    // (infinite where they took nothing). A lower note takes at a shared partial what its own smooth spectrum holds
    // there, so a note that is not sounding reads about 1 however much of the spectrum the lower note fills, while a
    // note that is sounding raises most of its partials several times over; the median is not moved by the one
    // partial a body resonance lifts, nor by the one a pair of partials in opposite phase cancels.
    private float Excess(int d, PeakSet peaks)
    {
        int first = Math.Min(ExcessPartials, _matcher.Partials(d));
        for (int k = 1; k <= first; k++)
        {
            int p = _matcher.PeakOf(d, k);
            if (p >= 0)
                _lower[p] = 0;
        }
        for (int c = 0; c < _candidates.Count; c++)
        {
            if (_candidates.Midi(c) >= _candidates.Midi(d))
                continue;
            for (int k = 0; k < _matcher.Partials(c); k++)
            {
                int p = _matcher.PeakOf(c, k + 1);
                float e = _take[c * MostPartials + k];
                if (p >= 0 && e > 0 && IsOn(d, p, first))
                    _lower[p] += e * e;
            }
        }
        int n = 0;
        for (int k = 1; k <= first; k++)
        {
            int p = _matcher.PeakOf(d, k);
            if (p < 0)
                continue;
            float power = peaks.Amplitude[p] * peaks.Amplitude[p];
            _ratios[n++] = _lower[p] > 0 ? power / _lower[p] : float.PositiveInfinity;
        }
        if (n < LeastExcessPartials)
            return 0;
        var ratios = _ratios.AsSpan(0, n);
        ratios.Sort();
        return n % 2 == 1 ? ratios[n / 2] : 0.5f * (ratios[n / 2 - 1] + ratios[n / 2]);
    }

    // Whether one of a due note's first partials lies on a peak no other due note's partial lies on or within its half
    // width of, narrow enough that the note a semitone away could not have put it there.
    private bool NarrowOwnPartial(int c, PeakSet peaks)
    {
        for (int k = 2; k <= Math.Min(TellingPartials, _matcher.Partials(c)); k++)
        {
            int p = _matcher.PeakOf(c, k);
            if (p < 0 || !(peaks.HalfWidth[p] <= Widest * Semitone * k * _f0[c]))
                continue;
            bool shared = false;
            for (int d = 0; d < _candidates.DueCount && !shared; d++)
                shared = d != c && (IsOn(d, p, _matcher.Partials(d)) || WithinPeak(d, p, peaks));
            if (!shared)
                return true;
        }
        return false;
    }

    // Whether a partial of a note lies within a peak's half width of it: a peak as wide as that may be that partial's,
    // pulled aside by its neighbours, however near another note's it reads.
    private bool WithinPeak(int d, int p, PeakSet peaks)
    {
        double hz = peaks.Hz[p];
        int k = (int)Math.Round(hz / _f0[d]);
        return k >= 1 && k <= _matcher.Partials(d) && Math.Abs(hz - _matcher.Expected(d, k)) <= peaks.HalfWidth[p];
    }

    // Marks the peaks the candidate's partials lie on.
    private void Claim(int c, bool[] claimed)
    {
        for (int k = 1; k <= _matcher.Partials(c); k++)
        {
            int p = _matcher.PeakOf(c, k);
            if (p >= 0)
                claimed[p] = true;
        }
    }

    // What a note holds on its first partials that lie on no due note's: the root of their power, and their number. A
    // fundamental from 150 Hz up counts where the long window parts it from the due notes' partials; and where both
    // of its lowest partials lie within a semitone of due notes' peaks (a young string's lobes merge with them), three
    // others of it, an odd one among them and not all on every third, will do.
    private float Own(int c, PeakSet peaks, PeakSet longPeaks, out int count)
    {
        double power = 0;
        count = 0;
        if (c < _candidates.DueCount)
            return 0;
        bool low = false, odd = false, notThird = false;
        int hidden = 0;
        for (int k = 1; k <= Math.Min(OwnPartials, _matcher.Partials(c)); k++)
        {
            int p = _matcher.PeakOf(c, k);
            if (k == 1 && _f0[c] >= ShortFrom && _f0[c] < LowFundamentals && LongOwn(c, longPeaks) is var q and >= 0)
            {
                power += longPeaks.Amplitude[q] * longPeaks.Amplitude[q];
                count++;
                low = odd = notThird = true;
                continue;
            }
            if (p < 0 || _dueClaimed[p] || _ownClaimed[p])
            {
                hidden += k <= 2 && DueNear(peaks, k * _f0[c]) ? 1 : 0;
                continue;
            }
            power += peaks.Amplitude[p] * peaks.Amplitude[p];
            count++;
            low |= k <= 2;
            odd |= k % 2 == 1;
            notThird |= k % 3 != 0;
        }
        // A note sounds its lowest partials, and those of both parities: where only its even partials show, they are
        // the note an octave above it; where only every third, the note a fifth above.
        if (!((low && odd) || (hidden == 2 && odd && notThird && count >= ChordJudge.LeastOwn)))
            count = 0;
        return count == 0 ? 0 : (float)Math.Sqrt(power);
    }

    // The long window's peak on a low note's fundamental where that window parts it from every partial of the due
    // notes and of the lower notes whose fundamental sounds (a semitone there is a few of its bins), or -1.
    private int LongOwn(int c, PeakSet longPeaks)
    {
        double f0 = _f0[c];
        int q = PartialMatcher.PeakAt(longPeaks, f0);
        if (q < 0)
            return -1;
        double hz = longPeaks.Hz[q], mine = Math.Abs(Math.Log(hz / f0));
        for (int d = 0; d < _candidates.Count; d++)
        {
            if (d == c || (d >= _candidates.DueCount && !(_fundamental[d] && _f0[d] < f0)))
                continue;
            int k = (int)Math.Round(hz / _f0[d]);
            if (k >= 1 && Math.Abs(Math.Log(hz / (k * _f0[d]))) <= 2 * mine + PartialMatcher.Tolerance)
                return -1;
        }
        return q;
    }

    // Whether a peak a due note's partial lies on is within a semitone of a frequency.
    private bool DueNear(PeakSet peaks, double hz)
    {
        double to = hz * (1 + Semitone);
        for (int p = peaks.First(hz / (1 + Semitone)); p < peaks.Count && peaks.Hz[p] <= to; p++)
        {
            if (_dueClaimed[p])
                return true;
        }
        return false;
    }

    // A note on the series of lower notes that sound is read against each of those series and stands out as little as
    // it does of the one it stands out of least; any other against what the notes below it take.
    private float SeriesOrExcess(int d, PeakSet peaks, out bool onSeries)
    {
        onSeries = false;
        float least = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            int c = _candidates.Rising(i);
            if (_candidates.Midi(c) >= _candidates.Midi(d))
                break;
            int multiple = SeriesExcess.Multiple(_candidates.Midi(d) - _candidates.Midi(c));
            if (multiple == 0 || !(_sounding[c] || c < _candidates.DueCount))
                continue;
            float series = _series.Of(d, c, multiple, _matcher, peaks);
            if (float.IsNaN(series))
                continue;
            onSeries = true;
            least = Math.Min(least, series);
        }
        return onSeries ? least : Excess(d, peaks);
    }

    // Whether a peak lies on one of the note's first partials.
    private bool IsOn(int d, int peak, int first)
    {
        for (int k = 1; k <= first; k++)
        {
            if (_matcher.PeakOf(d, k) == peak)
                return true;
        }
        return false;
    }

    // Whether another note could pass for this one while a window has only begun to catch a strum: a lower note whose
    // series holds this one's (an octave, a twelfth, two octaves, a seventeenth or a nineteenth below), or a note a
    // semitone or a whole tone away that the score does not want, showing at least two of its first four partials; or
    // a lower due note whose series holds this one's while the window has not caught its fundamental (its 2nd partial
    // may be all there is of this one).
    private bool Contested(int d)
    {
        for (int c = 0; c < _candidates.Count; c++)
        {
            int interval = _candidates.Midi(d) - _candidates.Midi(c);
            bool below = interval is 12 or 19 or 24 or 28 or 31;
            bool beside = c >= _candidates.DueCount && interval is -2 or -1 or 1 or 2;
            if ((below || beside) && Shows(c))
                return true;
            if (below && c < _candidates.DueCount && !_fundamental[c])
                return true;
        }
        return false;
    }

    // Whether a neighbour a semitone from a due note, one the score does not want, has a peak on its 2nd or 3rd partial
    // that no due note, no sounding neighbour and no likelier note not due explains, at least RivalShare as strong as
    // the due note's peak there (or its fundamental's), or as its level where that is less: a peak the chord's other
    // strings share holds more than the due note could. A string played a fret off shows its upper partials apart from
    // the due note's a window or two before its fundamental parts from it: its young fundamental's lobe, with the lower
    // strings' partials on the due note's place, would pass for the due note until then.
    private bool Rivalled(int d, PeakSet peaks, float level)
    {
        int midi = _candidates.Midi(d);
        for (int offset = -1; offset <= 1; offset += 2)
        {
            int c = _candidates.IndexOf(midi + offset);
            if (c < _candidates.DueCount)
                continue;
            for (int k = 2; k <= Math.Min(3, _matcher.Partials(c)); k++)
            {
                int p = _matcher.PeakOf(c, k);
                if (Unexplained(p) && peaks.Amplitude[p] >= ChordJudge.RivalShare * Math.Min(PartialPeak(d, k, peaks), level) && !BetterExplained(p, c))
                    return true;
            }
        }
        return false;
    }

    // Whether another note the score does not want, with more peaks of its own on its first partials than the rival,
    // has a partial on the rival's peak: a string played a fret off puts its partials beside other due notes' too
    // (an A#3 played for A3 has its 3rd partial on F5, the 2nd partial of the E4's neighbour F4), and is the likelier
    // source of them.
    private bool BetterExplained(int p, int rival)
    {
        int mine = OwnLowPartials(rival);
        for (int r = _candidates.DueCount; r < _candidates.Count; r++)
        {
            if (r != rival && IsOn(r, p, _matcher.Partials(r)) && OwnLowPartials(r) > mine)
                return true;
        }
        return false;
    }

    // How many of a note's first four partials lie on peaks no due note and no sounding neighbour explains.
    private int OwnLowPartials(int c)
    {
        int n = 0;
        for (int k = 1; k <= Math.Min(4, _matcher.Partials(c)); k++)
        {
            int p = _matcher.PeakOf(c, k);
            n += Unexplained(p) ? 1 : 0;
        }
        return n;
    }

    // Whether a partial's peak (-1 for none) is there and no due note and no sounding neighbour explains it.
    private bool Unexplained(int p) => p >= 0 && !_dueClaimed[p] && !_ownClaimed[p];

    // The amplitude of the peak on a note's partial k, or on its fundamental where partial k has none; 0 where neither
    // has one.
    private float PartialPeak(int c, int k, PeakSet peaks)
    {
        int p = _matcher.PeakOf(c, k);
        if (p < 0)
            p = _matcher.PeakOf(c, 1);
        return p < 0 ? 0 : peaks.Amplitude[p];
    }

    private bool Shows(int c)
    {
        int found = 0;
        for (int k = 1; k <= Math.Min(4, _matcher.Partials(c)); k++)
            found += _matcher.PeakOf(c, k) >= 0 ? 1 : 0;
        return found >= 2;
    }
}

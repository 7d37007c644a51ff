using Fretline.Platform.Music;

namespace Fretline.Platform.Chords;

/// <summary>
/// Shares out the peaks of a spectrum among the notes that could be sounding: the due notes, the notes a semitone
/// and a whole tone either side of them and their octaves.
/// </summary>
/// <remarks>
/// <para>First every note looks for its partials among the peaks, within <see cref="Tolerance"/> of where its
/// fundamental and its string's stiffness put them (the stiffness, which sends upper partials sharp with the square of
/// their number, is fitted to the partials found so far). A note a semitone away sits 100 cents from every partial of
/// the due note, far outside that window. A note is plausible when two of its first three partials are there.</para>
/// <para>A plausible note still takes nothing unless one of its partials that no other plausible note shares is
/// there, as long as it has such partials: an absent low note whose partials the notes above it happen to fill (an E2
/// under a chord with E3, B3 and E4) has its fundamental and odd partials missing. A note all of whose partials lie on
/// another note's (an octave or a twelfth above it) is exempt.</para>
/// <para>Then the notes take from the lowest up. A peak only one plausible note has is that note's; from a shared
/// peak a note takes only what its own smooth spectrum holds there, a partial being no stronger than the stronger of
/// its two neighbours. What a note takes is gone for the notes above it, so a low note's harmonics do not make the
/// notes they coincide with sound, while a note that does sound on top of them shows as the excess its partials leave
/// over the low note's smooth spectrum.</para>
/// </remarks>
internal sealed class NoteExplainer
{
    /// <summary>Most due notes judged at once.</summary>
    public const int MostDue = 16;

    /// <summary>Most candidates: every due note with its six neighbours.</summary>
    public const int MostCandidates = MostDue * 7;

    /// <summary>Partials of a note looked at, at most: the low E string's up to <see cref="TopHz"/>.</summary>
    public const int MostPartials = 40;

    /// <summary>Fundamentals below this frequency in Hz are looked for in the long window.</summary>
    public const double LowFundamentals = 450;

    /// <summary>
    /// Partials of every note are looked for up to this frequency, in Hz: the same for all notes, so a low note
    /// explains its upper partials as far up as the notes an octave or two above it look for theirs.
    /// </summary>
    public const double TopHz = 3000;

    // Half width of the window a partial is looked for in: 30 cents, as a natural logarithm of a frequency ratio;
    // once three partials have placed the note, 20 cents.
    private const double Tolerance = 0.0173;
    private const double Placed = 0.0116;

    // However the stiffness is guessed, a window reaches no farther than 45 cents from where the partial is expected.
    private const double Reach = 0.026;

    // The window widens to a third of a bin where that is more, up to 60 cents: a low partial's peak is pulled by
    // its neighbours, and a semitone (100 cents) is still outside.
    private const double BlurBins = 0.3;
    private const double Blurred = 0.0347;

    // Inharmonicity coefficient of an open string assumed before its partials are seen, and the most a string is given.
    private const double OpenStiffness = 4e-5;
    private const double MostStiffness = 5e-4;

    // A fundamental within this many cents of the reference's note is taken as that note, played a little out of tune;
    // a string is expected within about 15 cents, and a well-placed peak within about 3 cents.
    private const double MostDetune = 0.026;
    private const double TuningSpread = 0.0087;
    private const double LeastSpread = 0.0017;

    // A note's excess over the notes below it is read on its first partials, at least this many of them there.
    private const int ExcessPartials = 8;
    private const int LeastExcessPartials = 3;

    // A note's partials above its first three are no stronger than the strongest of those.
    private const int LowPartials = 3;

    // Times the candidates take from the peaks in turn.
    private const int Sweeps = 4;

    private static readonly int[] Offsets = [0, -1, 1, -2, 2, -12, 12];

    private readonly int[] _midi = new int[MostCandidates];
    private readonly int[] _string = new int[MostCandidates];
    private readonly int[] _fret = new int[MostCandidates];
    private readonly int[] _order = new int[MostCandidates];
    private readonly int[] _indexOfMidi = new int[128];
    private readonly int[] _partials = new int[MostCandidates];
    private readonly float[] _take = new float[MostCandidates * MostPartials];
    private readonly bool[] _fundamental = new bool[MostCandidates];
    private readonly int[] _peakOf = new int[MostCandidates * MostPartials];
    private readonly float[] _observed = new float[MostPartials];
    private float[] _residual = [];
    private float[] _lower = [];
    private readonly float[] _ratios = new float[ExcessPartials];

    /// <summary>Number of candidate notes.</summary>
    public int Count { get; private set; }

    /// <summary>The candidate's MIDI note.</summary>
    public int Midi(int candidate) => _midi[candidate];

    /// <summary>The candidate of a MIDI note, or -1.</summary>
    public int IndexOf(int midi) => midi is >= 0 and < 128 ? _indexOfMidi[midi] : -1;

    /// <summary>Makes the candidates of the due notes: each note and its neighbours, each pitch once.</summary>
    public void Choose(ReadOnlySpan<DueNote> due)
    {
        Array.Fill(_indexOfMidi, -1);
        int count = 0;
        foreach (int offset in Offsets)
        {
            foreach (var note in due)
            {
                int midi = note.Pitch.Midi + offset;
                if (midi is < 36 or > 108 || _indexOfMidi[midi] >= 0)
                    continue;
                _indexOfMidi[midi] = count;
                _midi[count] = midi;
                _string[count] = note.String;
                _fret[count] = Math.Max(0, note.Fret + offset);
                count++;
            }
        }
        Count = count;
        DueCount = 0;
        while (DueCount < count && DueCount < due.Length && IsDue(DueCount, due))
            DueCount++;
        // Lowest first: a note's partials can only be explained by notes at or below it.
        for (int i = 0; i < count; i++)
            _order[i] = i;
        for (int i = 1; i < count; i++)
        {
            int c = _order[i], j = i - 1;
            while (j >= 0 && _midi[_order[j]] > _midi[c])
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
    }

    /// <summary>Number of candidates that are due notes (the first ones).</summary>
    public int DueCount { get; private set; }

    /// <summary>
    /// Shares the peaks among the candidates, tuned to A4 at <paramref name="a4"/> Hz. <paramref name="levels"/> gets
    /// each candidate's level when all share the peaks: the amplitude of what it took (the root of the sum of its
    /// partials' squares, as a sine's amplitude); <paramref name="evidence"/> what the spectrum holds for each
    /// candidate. Returns the loudest level.
    /// </summary>
    public float Explain(PeakSet peaks, PeakSet longPeaks, double a4, Span<float> levels, Span<NoteEvidence> evidence)
    {
        if (_residual.Length < peaks.Hz.Length)
        {
            _residual = new float[peaks.Hz.Length];
            _lower = new float[peaks.Hz.Length];
        }
        for (int c = 0; c < Count; c++)
        {
            double f0 = new Pitch(_midi[c]).Frequency(a4);
            Match(c, peaks, f0);
            _fundamental[c] = f0 < LowFundamentals ? Fundamental(longPeaks, f0) : _partials[c] > 0 && _peakOf[c * MostPartials] >= 0;
        }
        Share(peaks);
        float loudest = 0;
        for (int c = 0; c < Count; c++)
        {
            levels[c] = Level(c, out _);
            loudest = Math.Max(loudest, levels[c]);
        }
        for (int d = 0; d < Count; d++)
        {
            float level = Level(d, out int support);
            // A note sounds its fundamental and its 2nd or 3rd partial: noise puts a peak on a fundamental and on a
            // couple of far partials now and then, seldom on both of those.
            bool low = _partials[d] >= 3 && (_peakOf[d * MostPartials + 1] >= 0 || _peakOf[d * MostPartials + 2] >= 0);
            evidence[d] = new NoteEvidence(level, Excess(d, peaks), support, _fundamental[d] && low, Contested(d));
        }
        return loudest;
    }

    // Every candidate takes from the peaks, lowest first, twice over: the second time each sees what the notes above
    // it took, so a low note whose neighbouring partial was raised by a note above it takes less.
    private void Share(PeakSet peaks)
    {
        for (int p = 0; p < peaks.Count; p++)
            _residual[p] = peaks.Amplitude[p] * peaks.Amplitude[p];
        Array.Clear(_take, 0, Count * MostPartials);
        for (int sweep = 0; sweep < Sweeps; sweep++)
        {
            for (int i = 0; i < Count; i++)
                Retake(_order[i]);
        }
    }

    // How far the note's first partials stand above what the notes below it take there: the median, over those of
    // the first few partials that are there, of the peak's power over the power the lower notes took from it
    // (infinite where they took nothing). A lower note takes at a shared partial what its own smooth spectrum holds
    // there, so a note that is not sounding reads about 1 however much of the spectrum the lower note fills, while a
    // note that is sounding raises most of its partials several times over; the median is not moved by the one
    // partial a body resonance lifts, nor by the one a pair of partials in opposite phase cancels.
    private float Excess(int d, PeakSet peaks)
    {
        int at = d * MostPartials, first = Math.Min(ExcessPartials, _partials[d]);
        for (int k = 0; k < first; k++)
        {
            int p = _peakOf[at + k];
            if (p >= 0)
                _lower[p] = 0;
        }
        for (int c = 0; c < Count; c++)
        {
            if (_midi[c] >= _midi[d])
                continue;
            for (int k = 0; k < _partials[c]; k++)
            {
                int p = _peakOf[c * MostPartials + k];
                float e = _take[c * MostPartials + k];
                if (p >= 0 && e > 0 && IsOn(d, p, first))
                    _lower[p] += e * e;
            }
        }
        int n = 0;
        for (int k = 0; k < first; k++)
        {
            int p = _peakOf[at + k];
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

    // Whether another note could pass for this one while a window has only begun to catch a strum: a lower note whose
    // series holds this one's (an octave, a twelfth, two octaves, a seventeenth or a nineteenth below), or a note a
    // semitone or a whole tone away that the score does not want, showing at least two of its first four partials.
    private bool Contested(int d)
    {
        for (int c = 0; c < Count; c++)
        {
            int interval = _midi[d] - _midi[c];
            bool below = interval is 12 or 19 or 24 or 28 or 31;
            bool beside = c >= DueCount && interval is -2 or -1 or 1 or 2;
            if ((below || beside) && Shows(c))
                return true;
        }
        return false;
    }

    private bool Shows(int c)
    {
        int found = 0;
        for (int k = 0; k < Math.Min(4, _partials[c]); k++)
            found += _peakOf[c * MostPartials + k] >= 0 ? 1 : 0;
        return found >= 2;
    }

    // Whether a peak lies on one of the note's first partials.
    private bool IsOn(int d, int peak, int first)
    {
        int at = d * MostPartials;
        for (int k = 0; k < first; k++)
        {
            if (_peakOf[at + k] == peak)
                return true;
        }
        return false;
    }

    // The level of what the candidate took, and the number of its partials that took something.
    private float Level(int c, out int support)
    {
        double power = 0;
        support = 0;
        for (int k = 0; k < _partials[c]; k++)
        {
            float e = _take[c * MostPartials + k];
            power += e * e;
            support += e > 0 ? 1 : 0;
        }
        return (float)Math.Sqrt(power);
    }

    // Candidates are made from the due notes themselves first.
    private bool IsDue(int c, ReadOnlySpan<DueNote> due)
    {
        foreach (var note in due)
        {
            if (note.Pitch.Midi == _midi[c])
                return true;
        }
        return false;
    }

    // Whether a peak of the long window lies on a fundamental in Hz: twice the window resolves a low string's
    // fundamental from the body's knock and from the fundamentals a third away, which the short one blurs together.
    private static bool Fundamental(PeakSet longPeaks, double f0)
    {
        double blur = Math.Min(Blurred, BlurBins * longPeaks.BinHz / f0), tolerance = Math.Max(blur, Tolerance);
        return longPeaks.Strongest(f0 * Math.Exp(-tolerance), f0 * Math.Exp(tolerance)) >= 0;
    }

    // Finds the candidate's partials among the peaks, fitting its tuning and stiffness as it goes up.
    private void Match(int c, PeakSet peaks, double f0)
    {
        int partials = Math.Min(MostPartials, (int)(Math.Min(TopHz, peaks.TopHz) / f0));
        _partials[c] = partials;
        double priorHalfB = 0.5 * Math.Min(MostStiffness, OpenStiffness * Math.Pow(2, _fret[c] / 6.0));
        double halfB = priorHalfB, offset = 0;
        // Normal equations of the weighted fit of each partial's log-deviation y = offset + halfB k^2, each partial
        // weighted by how exactly its peak places it, with the guesses (in tune, the string's usual stiffness) as
        // two more observations: a peak pulled aside by a neighbour does not drag the note's later partials with it.
        double a11 = 1 / (TuningSpread * TuningSpread), a22 = 1 / (priorHalfB * priorHalfB), a12 = 0;
        double b1 = 0, b2 = priorHalfB * a22;
        int found = 0;
        for (int k = 1; k <= partials; k++)
        {
            double kk = (double)k * k;
            double expected = offset + halfB * kk;
            // Where a bin is wide beside the window, neighbouring partials pull a peak's estimate by up to a third
            // of a bin, however exactly the note is tuned.
            double blur = Math.Min(Blurred, BlurBins * peaks.BinHz / (k * f0));
            double tolerance = Math.Max(blur, found >= 3 ? Placed : Tolerance), slack = found >= 3 ? 0 : priorHalfB * kk;
            double from = Math.Exp(expected - tolerance), to = Math.Exp(expected + Math.Min(Math.Max(Reach, blur), tolerance + slack));
            int peak = peaks.Strongest(k * f0 * from, k * f0 * to);
            _peakOf[c * MostPartials + k - 1] = peak;
            if (peak < 0)
                continue;
            found++;
            double y = Math.Log(peaks.Hz[peak] / (k * f0));
            double spread = Math.Max(blur, LeastSpread), w = 1 / (spread * spread);
            a11 += w;
            a12 += w * kk;
            a22 += w * kk * kk;
            b1 += w * y;
            b2 += w * kk * y;
            double det = a11 * a22 - a12 * a12;
            offset = Math.Clamp((b1 * a22 - a12 * b2) / det, -MostDetune, MostDetune);
            halfB = Math.Clamp((a11 * b2 - a12 * b1) / det, 0, 0.5 * MostStiffness);
        }
    }

    // The candidate gives back what it took and takes anew from what is left: partial by partial no more than the
    // mean of its two neighbours, so a note whose every other partial is missing (an octave below the one that
    // sounds) takes nothing, and a peak raised by another note's partial gives it only what its own smooth spectrum
    // holds there.
    private void Retake(int c)
    {
        int partials = _partials[c], at = c * MostPartials;
        for (int k = 0; k < partials; k++)
        {
            int p = _peakOf[at + k];
            if (p < 0)
            {
                _observed[k] = 0;
                continue;
            }
            float e = _take[at + k];
            _residual[p] += e * e;
            _observed[k] = MathF.Sqrt(_residual[p]);
        }
        // A note the score does not want is only there to explain what is heard: without its fundamental it
        // takes nothing, so the octave below a chord's root, whose series holds every note of the chord, does not
        // take their partials. A due note keeps its part while the window has not yet caught its fundamental.
        if (c >= DueCount && !_fundamental[c])
        {
            Array.Clear(_take, at, partials);
            return;
        }
        float cap = 0;
        for (int k = 0; k < partials; k++)
        {
            float o = _observed[k];
            // Only lower notes can share a note's fundamental, and they have taken their part already: the
            // fundamental is all the note's.
            float neighbours = k == 0 ? o : k + 1 == partials ? _observed[k - 1] : 0.5f * (_observed[k - 1] + _observed[k + 1]);
            float e = Math.Min(o, neighbours);
            // Above its first partials a string is no louder than it is there: a low note that is not sounding,
            // whose dense series happens to meet the partials of the notes that are, takes little.
            if (k == LowPartials)
                cap = Math.Max(Math.Max(_take[at], _take[at + 1]), _take[at + 2]);
            if (k >= LowPartials)
                e = Math.Min(e, cap);
            _take[at + k] = e;
            if (e <= 0)
                continue;
            int p = _peakOf[at + k];
            _residual[p] = Math.Max(0, _residual[p] - e * e);
        }
    }
}

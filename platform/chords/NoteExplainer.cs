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

    // Inharmonicity coefficient of an open string assumed before its partials are seen, and the most a string is given.
    private const double OpenStiffness = 4e-5;
    private const double MostStiffness = 5e-4;

    // A fundamental within this many cents of the reference's note is taken as that note, played a little out of tune.
    private const double MostDetune = 0.026;

    // The partials a note's own (unshared) evidence is looked for among, and the least share of its strongest partial
    // that evidence must have.
    private const int OwnPartials = 10;
    private const float OwnShare = 0.1f;

    private static readonly int[] Offsets = [0, -1, 1, -2, 2, -12, 12];

    private readonly int[] _midi = new int[MostCandidates];
    private readonly int[] _string = new int[MostCandidates];
    private readonly int[] _fret = new int[MostCandidates];
    private readonly int[] _order = new int[MostCandidates];
    private readonly int[] _indexOfMidi = new int[128];
    private readonly int[] _partials = new int[MostCandidates];
    private readonly bool[] _plausible = new bool[MostCandidates];
    private readonly int[] _peakOf = new int[MostCandidates * MostPartials];
    private readonly float[] _observed = new float[MostPartials];
    private readonly bool[] _own = new bool[MostPartials];
    private float[] _residual = [];
    private int[] _claims = [];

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

    /// <summary>
    /// Shares the peaks among the candidates, tuned to A4 at <paramref name="a4"/> Hz: each candidate's level is the
    /// amplitude of what it took (the root of the sum of its partials' squares, as a sine's amplitude) and its support
    /// the number of its partials that took something. Returns the loudest level.
    /// </summary>
    public float Explain(PeakSet peaks, double a4, Span<float> levels, Span<int> support)
    {
        if (_residual.Length < peaks.Hz.Length)
        {
            _residual = new float[peaks.Hz.Length];
            _claims = new int[peaks.Hz.Length];
        }
        Array.Clear(_claims, 0, peaks.Count);
        for (int c = 0; c < Count; c++)
        {
            Match(c, peaks, new Pitch(_midi[c]).Frequency(a4));
            if (!_plausible[c])
                continue;
            for (int k = 0; k < _partials[c]; k++)
            {
                int p = _peakOf[c * MostPartials + k];
                if (p >= 0)
                    _claims[p]++;
            }
        }
        for (int p = 0; p < peaks.Count; p++)
            _residual[p] = peaks.Amplitude[p] * peaks.Amplitude[p];
        float loudest = 0;
        for (int i = 0; i < Count; i++)
        {
            int c = _order[i];
            (levels[c], support[c]) = _plausible[c] && HasOwnEvidence(c, peaks) ? Take(c) : (0, 0);
            loudest = Math.Max(loudest, levels[c]);
        }
        return loudest;
    }

    // Finds the candidate's partials among the peaks, fitting its tuning and stiffness as it goes up.
    private void Match(int c, PeakSet peaks, double f0)
    {
        int partials = Math.Min(MostPartials, (int)(Math.Min(TopHz, peaks.TopHz) / f0));
        _partials[c] = partials;
        double priorHalfB = 0.5 * Math.Min(MostStiffness, OpenStiffness * Math.Pow(2, _fret[c] / 6.0));
        double halfB = priorHalfB, offset = 0;
        // Sums of the straight-line fit of each partial's log-deviation against k squared.
        double n = 0, sx = 0, sxx = 0, sy = 0, sxy = 0;
        int low = 0;
        for (int k = 1; k <= partials; k++)
        {
            double kk = (double)k * k;
            double expected = offset + halfB * kk;
            double tolerance = n >= 3 ? Placed : Tolerance, slack = n >= 3 ? 0 : priorHalfB * kk;
            double from = Math.Exp(expected - tolerance), to = Math.Exp(expected + Math.Min(Reach, tolerance + slack));
            int peak = peaks.Strongest(k * f0 * from, k * f0 * to);
            _peakOf[c * MostPartials + k - 1] = peak;
            if (peak < 0)
                continue;
            if (k <= 3)
                low++;
            double y = Math.Log(peaks.Hz[peak] / (k * f0));
            n++;
            sx += kk;
            sxx += kk * kk;
            sy += y;
            sxy += kk * y;
            double det = n * sxx - sx * sx;
            if (n >= 2 && det > 1e-9 * sxx * n)
                halfB = Math.Clamp((n * sxy - sx * sy) / det, 0, 0.5 * MostStiffness);
            offset = Math.Clamp((sy - halfB * sx) / n, -MostDetune, MostDetune);
        }
        _plausible[c] = partials >= 3 && low >= 2;
    }

    // Whether one of the candidate's low partials that no other plausible note shares is there, strongly enough;
    // a candidate every one of whose low partials another plausible note shares has no such evidence to give.
    private bool HasOwnEvidence(int c, PeakSet peaks)
    {
        int partials = Math.Min(OwnPartials, _partials[c]);
        float strongest = 0, own = 0;
        bool hasOwn = false;
        for (int k = 0; k < partials; k++)
        {
            int p = _peakOf[c * MostPartials + k];
            if (p >= 0)
                strongest = Math.Max(strongest, peaks.Amplitude[p]);
            if (p >= 0 ? _claims[p] > 1 : SharedWithOther(c, k + 1))
                continue;
            hasOwn = true;
            if (p >= 0)
                own = Math.Max(own, peaks.Amplitude[p]);
        }
        return !hasOwn || own >= OwnShare * strongest;
    }

    // Whether partial k of the candidate lies on a partial of another plausible candidate (by their equal-tempered ratio).
    private bool SharedWithOther(int c, int k)
    {
        for (int o = 0; o < Count; o++)
        {
            if (o == c || !_plausible[o])
                continue;
            double x = k * Math.Pow(2, (_midi[c] - _midi[o]) / 12.0);
            double j = Math.Round(x);
            if (j >= 1 && j <= _partials[o] && Math.Abs(Math.Log(x / j)) <= Tolerance)
                return true;
        }
        return false;
    }

    private (float Level, int Support) Take(int c)
    {
        int partials = _partials[c];
        for (int k = 0; k < partials; k++)
        {
            int p = _peakOf[c * MostPartials + k];
            _observed[k] = p >= 0 ? MathF.Sqrt(_residual[p]) : 0;
            _own[k] = p >= 0 && _claims[p] <= 1;
        }
        double power = 0;
        int support = 0;
        for (int k = 0; k < partials; k++)
        {
            float o = _observed[k];
            if (o <= 0)
                continue;
            // A peak no other plausible note has is all this note's; from a shared one it takes what its own
            // smooth spectrum holds there: no more than the stronger of its neighbouring partials.
            float before = k > 0 ? _observed[k - 1] : 0;
            float after = k + 1 < partials ? _observed[k + 1] : 0;
            float beyond = k == 0 && k + 2 < partials ? _observed[k + 2] : 0;
            float e = _own[k] ? o : Math.Min(o, Math.Max(Math.Max(before, after), beyond));
            if (e <= 0)
                continue;
            int p = _peakOf[c * MostPartials + k];
            _residual[p] = Math.Max(0, _residual[p] - e * e);
            power += e * e;
            support++;
        }
        return ((float)Math.Sqrt(power), support);
    }
}

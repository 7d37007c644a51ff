using Fretline.Platform.Music;

namespace Fretline.Platform.Chords;

/// <summary>
/// Shares out the peaks of a spectrum among the notes that could be sounding: the due notes, the notes a semitone
/// and a whole tone either side of them and their octaves. Notes are taken from the lowest up, and each takes from
/// every peak that lies on one of its partials only what its own spectrum can hold there: a partial is no stronger
/// than the stronger of its two neighbours. What a note takes is gone for the notes above it, so the harmonics of a
/// low note do not make the notes they coincide with sound, while a note that sounds on top of them still shows as
/// the excess its partials leave over the low note's smooth spectrum.
/// </summary>
/// <remarks>
/// A partial is looked for within <see cref="Tolerance"/> of where the note's fundamental and the string's
/// stiffness put it, the stiffness (inharmonicity) being fitted to the partials found so far, so a stiff string's
/// upper partials, which go sharp with the square of their number, are still found. A note a semitone away sits 100
/// cents from every partial of the due note, far outside that window.
/// </remarks>
internal sealed class NoteExplainer
{
    /// <summary>Most due notes judged at once.</summary>
    public const int MostDue = 16;

    /// <summary>Partials of a note looked at, at most.</summary>
    public const int MostPartials = 24;

    /// <summary>Partials are looked for up to this frequency, in Hz.</summary>
    public const double TopHz = 5000;

    // Half width of the window a partial is looked for in: 30 cents, as a natural logarithm of a frequency ratio.
    private const double Tolerance = 0.0173;

    // However the stiffness is guessed, a window reaches no farther than 45 cents from where the partial is expected.
    private const double Reach = 0.026;

    // Inharmonicity coefficient of an open string assumed before its partials are seen, and the most a string is given.
    private const double OpenStiffness = 4e-5;
    private const double MostStiffness = 5e-4;

    // A fundamental within this many cents of the reference's note is taken as that note, played a little out of tune.
    private const double MostDetune = 0.026;

    private static readonly int[] Offsets = [0, -1, 1, -2, 2, -12, 12];

    private readonly int[] _midi = new int[MostDue * 7];
    private readonly int[] _string = new int[MostDue * 7];
    private readonly int[] _fret = new int[MostDue * 7];
    private readonly int[] _order = new int[MostDue * 7];
    private readonly int[] _indexOfMidi = new int[128];
    /// <summary>Most candidates: every due note with its six neighbours.</summary>
    public const int MostCandidates = MostDue * 7;

    private readonly int[] _peakOf = new int[MostPartials];
    private readonly float[] _observed = new float[MostPartials];
    private float[] _residual = [];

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
                if (midi is < 28 or > 108 || _indexOfMidi[midi] >= 0)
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
            _residual = new float[peaks.Hz.Length];
        for (int p = 0; p < peaks.Count; p++)
            _residual[p] = peaks.Amplitude[p] * peaks.Amplitude[p];
        float loudest = 0;
        for (int i = 0; i < Count; i++)
        {
            int c = _order[i];
            (levels[c], support[c]) = Take(c, peaks, new Pitch(_midi[c]).Frequency(a4));
            loudest = Math.Max(loudest, levels[c]);
        }
        return loudest;
    }

    private (float Level, int Support) Take(int c, PeakSet peaks, double f0)
    {
        int partials = Math.Min(MostPartials, (int)(Math.Min(TopHz, peaks.TopHz) / f0));
        double priorHalfB = 0.5 * Math.Min(MostStiffness, OpenStiffness * Math.Pow(2, _fret[c] / 6.0));
        double halfB = priorHalfB, offset = 0;
        // Sums of the straight-line fit of each partial's log-deviation against k squared.
        double n = 0, sx = 0, sxx = 0, sy = 0, sxy = 0;
        for (int k = 1; k <= partials; k++)
        {
            double kk = (double)k * k;
            double expected = offset + halfB * kk;
            double slack = n >= 3 ? 0 : priorHalfB * kk;
            double low = Math.Exp(expected - Tolerance), high = Math.Exp(expected + Math.Min(Reach, Tolerance + slack));
            int peak = peaks.Strongest(k * f0 * low, k * f0 * high);
            _peakOf[k - 1] = peak;
            _observed[k - 1] = peak >= 0 ? MathF.Sqrt(_residual[peak]) : 0;
            if (peak < 0)
                continue;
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

        double power = 0;
        int support = 0;
        for (int k = 0; k < partials; k++)
        {
            float o = _observed[k];
            if (o <= 0)
                continue;
            // A partial is no stronger than the stronger of its neighbours: the note's share of a peak it
            // has in common with a note above it is what its own smooth spectrum holds there.
            float before = k > 0 ? _observed[k - 1] : 0;
            float after = k + 1 < partials ? _observed[k + 1] : 0;
            float beyond = k == 0 && k + 2 < partials ? _observed[k + 2] : 0;
            float e = Math.Min(o, Math.Max(Math.Max(before, after), beyond));
            if (e <= 0)
                continue;
            int peak = _peakOf[k];
            _residual[peak] = Math.Max(0, _residual[peak] - e * e);
            power += e * e;
            support++;
        }
        return ((float)Math.Sqrt(power), support);
    }
}

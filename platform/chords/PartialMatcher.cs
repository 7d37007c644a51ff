namespace Fretline.Platform.Chords;

/// <summary>
/// Finds each candidate note's partials among a spectrum's peaks, up to <see cref="TopHz"/>: partial k is looked for
/// within 30 cents (20 once three partials have placed the note, at least a third of a bin, at most 60 cents) of
/// where the note's tuning and its string's stiffness put it. Both are fitted as the partials go up, each peak
/// weighted by how exactly it is placed, so a stiff string's upper partials, which go sharp with the square of their
/// number, are still found, and a low peak pulled aside by a neighbour does not drag the rest with it. A note a
/// semitone away sits 100 cents from every partial of the note looked for.
/// </summary>
internal sealed class PartialMatcher
{
    /// <summary>Partials of a note looked at, at most: the low E string's up to <see cref="TopHz"/>.</summary>
    public const int MostPartials = 40;

    /// <summary>
    /// Partials of every note are looked for up to this frequency in Hz: the same for all notes, so a low note
    /// explains its upper partials as far up as the notes an octave or two above it look for theirs.
    /// </summary>
    public const double TopHz = 3000;

    /// <summary>Half width of the window a partial is looked for in: 30 cents, as a natural logarithm of a frequency ratio.</summary>
    public const double Tolerance = 0.0173;

    // Once three partials have placed the note, 20 cents.
    private const double Placed = 0.0116;

    // However the stiffness is guessed, a window reaches no farther than 45 cents above where the partial is expected.
    private const double Reach = 0.026;

    // The window widens to a third of a bin where that is more, up to 60 cents: a low partial's peak is pulled by
    // its neighbours, and a semitone (100 cents) is still outside.
    private const double BlurBins = 0.3;
    private const double Blurred = 0.0347;

    // Inharmonicity coefficient of an open string assumed before its partials are seen, and the most a string is given.
    private const double OpenStiffness = 4e-5;
    private const double MostStiffness = 5e-4;

    // A fundamental within 45 cents of the reference's note is taken as that note, played a little out of tune; a
    // string is expected within about 15 cents, and a well-placed peak within about 3 cents.
    private const double MostDetune = 0.026;
    private const double TuningSpread = 0.0087;
    private const double LeastSpread = 0.0017;

    private readonly int[] _peakOf = new int[CandidateNotes.Most * MostPartials];
    private readonly int[] _partials = new int[CandidateNotes.Most];
    private readonly double[] _f0 = new double[CandidateNotes.Most];
    private readonly double[] _offset = new double[CandidateNotes.Most];
    private readonly double[] _halfB = new double[CandidateNotes.Most];

    /// <summary>Number of partials looked for of a candidate.</summary>
    public int Partials(int candidate) => _partials[candidate];

    /// <summary>The peak partial <paramref name="k"/> (1 for the fundamental) of a candidate lies on, or -1.</summary>
    public int PeakOf(int candidate, int k) => _peakOf[candidate * MostPartials + k - 1];

    /// <summary>Where the fit of a candidate's tuning and stiffness puts its partial <paramref name="k"/>, in Hz.</summary>
    public double Expected(int candidate, int k) => k * _f0[candidate] * Math.Exp(_offset[candidate] + _halfB[candidate] * k * k);

    /// <summary>Finds the partials of candidate <paramref name="c"/>, of fundamental <paramref name="f0"/> Hz, played at <paramref name="fret"/>.</summary>
    public void Match(int c, PeakSet peaks, double f0, int fret)
    {
        int partials = Math.Min(MostPartials, (int)(Math.Min(TopHz, peaks.TopHz) / f0));
        _partials[c] = partials;
        // A fret shortens the string, and the stiffness grows with the inverse square of its length.
        double priorHalfB = 0.5 * Math.Min(MostStiffness, OpenStiffness * Math.Pow(2, fret / 6.0));
        double halfB = priorHalfB, offset = 0;
        // Normal equations of the weighted fit of each partial's log-deviation y = offset + halfB k^2, with the
        // guesses (in tune, the string's usual stiffness) as two more observations.
        double a11 = 1 / (TuningSpread * TuningSpread), a22 = 1 / (priorHalfB * priorHalfB), a12 = 0;
        double b1 = 0, b2 = priorHalfB * a22;
        int found = 0;
        for (int k = 1; k <= partials; k++)
        {
            double kk = (double)k * k;
            double expected = offset + halfB * kk;
            double blur = Blur(peaks.BinHz, k * f0);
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
        _f0[c] = f0;
        _offset[c] = offset;
        _halfB[c] = halfB;
    }

    /// <summary>Whether a peak at most <paramref name="widest"/> Hz in half width lies within 30 cents (at least a third of a bin) of a fundamental in Hz.</summary>
    public static bool HasPeakAt(PeakSet peaks, double f0, double widest = double.PositiveInfinity)
    {
        int p = PeakAt(peaks, f0);
        return p >= 0 && peaks.HalfWidth[p] <= widest;
    }

    /// <summary>The strongest peak within 30 cents (at least a third of a bin) of a fundamental in Hz, or -1.</summary>
    public static int PeakAt(PeakSet peaks, double f0)
    {
        double tolerance = Math.Max(Blur(peaks.BinHz, f0), Tolerance);
        return peaks.Strongest(f0 * Math.Exp(-tolerance), f0 * Math.Exp(tolerance));
    }

    // Where a bin is wide beside the frequency, neighbouring partials pull a peak's estimate by up to a third of a
    // bin, however exactly the note is tuned.
    private static double Blur(double binHz, double hz) => Math.Min(Blurred, BlurBins * binHz / hz);
}

namespace Fretline.Platform.Detector;

/// <summary>The onset stage's reading: once a note has started in the window, the part after its onset is read on its own, so a note is heard from its first 15 ms or so rather than once it fills the window, and weighed against the whole-window reading.</summary>
internal sealed class AfterOnset
{
    // Clarity an estimate from the part of the window after an onset must reach to be reported.
    private const float OnsetClarity = 0.55f;

    // Where the part after an onset shows no clear period, it is read again with its upper
    // partials brought forward (its first difference), and then from the attack proper on (see
    // Onsets): a pick's thump, or the noise of the pick against the string, below a note can blur
    // the period in the first 20 ms. Below this pitch (Hz) those readings stand for no note: a low
    // string's stiffness stretches its upper partials, which the tilt brings first, and the
    // shorter stretch shows a low note's harmonics before two of its periods.
    private const float ShortLowest = 160;

    // Fewest samples after an onset, in ms, worth an estimate: two periods of the highest notes.
    private const double LeastAfterOnset = 4;

    // Where the onset lies early in the window, the part after it must be this much clearer than
    // the whole window to stand instead of a whole-window reading that names another note.
    private const float OnsetMargin = 0.05f;

    // A whole-window reading with at least this many periods in the window is not replaced by
    // the part after an onset: a high note's window holds enough of it, while a low note's
    // attack can lift the whole-window reading an octave.
    private const int FewPeriods = 13;

    private readonly OnsetEstimator _estimator;
    private readonly int _rate;
    private readonly int _least;

    /// <summary>A stage for windows of <paramref name="windowLength"/> samples at <paramref name="sampleRate"/> Hz.</summary>
    public AfterOnset(int sampleRate, int windowLength)
    {
        _rate = sampleRate;
        _estimator = new OnsetEstimator(sampleRate, windowLength);
        _least = (int)Math.Ceiling(LeastAfterOnset * sampleRate / 1000);
    }

    /// <summary>The reading of a window with the onset <paramref name="mark"/>, given the whole window's reading and the pitch in Hz reported for the segment before (0 for none).</summary>
    /// <remarks>
    /// Where the onset lies early in the window, the whole-window reading stands unless the part
    /// after the onset is clearly clearer, names another note and the window holds few periods of
    /// the reading. Otherwise, while the window still shows the note reported before, that one stands;
    /// and a whole-window reading whose head the onset cuts in two (quiet, then the new sound)
    /// stands only while the part after the onset shows a clear period too: noise starting from
    /// silence does not.
    /// </remarks>
    public Reading Choose(Reading whole, ReadOnlySpan<float> window, OnsetMark mark, float reported = 0)
    {
        int length = window.Length;
        if (mark.At <= 0 || length - mark.At < _least)
            return whole;
        var part = Clear(window, mark);
        if (whole.HasPitch && mark.At < length / 4)
        {
            if (!part.HasPitch || Reading.Near(part.Hz, whole.Hz, WholeWindow.SameNote) || part.Clarity <= whole.Clarity + OnsetMargin
                || (whole.Hz * length >= FewPeriods * _rate && whole.Clarity >= OnsetClarity))
                return whole;
            return part;
        }
        // The note before stands only as itself: cut off by the next one, it can read an octave
        // up for a segment, which would be taken for a third note.
        bool before = !whole.HasPitch || !(reported > 0) || Reading.Near(whole.Hz, reported, WholeWindow.SameNote);
        if (!part.HasPitch)
            return mark.At >= length / 2 && before ? whole : Reading.None(ReadingWhy.OnsetUnclear);
        return whole.HasPitch && before ? whole : part;
    }

    // The clearest reading of the part after the onset: as it is, then tilted, then from the
    // attack proper on; no pitch where none of them is clear.
    private Reading Clear(ReadOnlySpan<float> window, OnsetMark mark)
    {
        var est = _estimator;
        float g = est.Estimate(window[mark.At..]);
        if (g > 0 && est.Clarity >= OnsetClarity)
            return new Reading(g, est.Clarity, ReadingWhy.AfterOnset);
        float h = est.Estimate(window[mark.At..], true);
        // A tilted reading that is a harmonic of the plain one stands for no note of its own.
        if (h >= ShortLowest && est.Clarity >= OnsetClarity && !(g > 0 && IsHarmonic(h, g)))
            return new Reading(h, est.Clarity, ReadingWhy.AfterOnsetTilted);
        if (mark.AttackAt > mark.At && window.Length - mark.AttackAt >= _least)
        {
            float a = est.Estimate(window[mark.AttackAt..]);
            if (a >= ShortLowest && est.Clarity >= OnsetClarity)
                return new Reading(a, est.Clarity, ReadingWhy.AfterAttack);
        }
        return Reading.None(ReadingWhy.OnsetUnclear);
    }

    // Whether a pitch is a harmonic (the 2nd or higher) of another, within 5 %: where the part
    // after an onset shows a period too faintly, the tilted reading of it may be such a harmonic.
    private static bool IsHarmonic(float hz, float of)
    {
        double ratio = hz / of, whole = Math.Round(ratio);
        return whole >= 2 && Math.Abs(ratio / whole - 1) <= 0.05;
    }
}

namespace Fretline.Platform.Detector;

/// <summary>Tells a note from a sound below it that shares a longer period with it: whether the partials above a pitch are its harmonics.</summary>
/// <remarks>
/// Near a note's onset a pick's thump or an open string ringing along can sound a little below
/// the note, at a period that is a whole multiple of the note's, and the signal then repeats more
/// exactly at that multiple than at the note's own period. That sound lies below the note, so
/// above the note's frequency the partials are the note's harmonics. A low note whose fundamental
/// is weak, on the other hand, still has its odd partials above the octave.
/// </remarks>
internal static class UpperPartials
{
    /// <summary>Near an onset, a period whose peak reaches this height takes over from a whole multiple of it, up to <see cref="Multiple"/> times, where its upper partials are its harmonics.</summary>
    public const float Floor = 0.1f;

    /// <summary>Largest multiple of the shorter period considered.</summary>
    public const int Multiple = 12;

    /// <summary>Largest <see cref="Share"/> at which the upper partials count as the shorter period's harmonics.</summary>
    public const double MostOther = 0.2;

    /// <summary>Largest <see cref="Share"/> at which a held note's partials count as its own harmonics against a whole multiple of its period: a faint sound below a note has no partials above it, while a note's own fundamental, weak under its octave, comes with odd partials that can make up 0.2 of the octave's.</summary>
    public const double HeldMostOther = 0.05;

    /// <summary>Partials compared: up to this many times the pitch's frequency.</summary>
    public const int Harmonics = 6;

    /// <summary>Partials compared lie below this frequency in Hz.</summary>
    public const double Top = 4000;

    /// <summary>The energy of the partials above <paramref name="hz"/> that are not its harmonics but those of <paramref name="hz"/> / <paramref name="whole"/>, as a share of the energy of its harmonics there; measured on every <paramref name="step"/>-th sample of <paramref name="x"/> (at <paramref name="rate"/> Hz) through a Hann window, with <paramref name="scratch"/> for the windowed samples.</summary>
    public static double Share(ReadOnlySpan<float> x, int step, double rate, double hz, int whole, Span<float> scratch)
    {
        int n = x.Length / step;
        if (n < 8 || whole < 2)
            return double.PositiveInfinity;
        double pickedRate = rate / step;
        var w = scratch[..n];
        // The Hann window by a rotation, so no cosine is taken per sample.
        double step2 = 2 * Math.PI / n, c = Math.Cos(step2), s = Math.Sin(step2);
        double re = Math.Cos(0.5 * step2), im = Math.Sin(0.5 * step2);
        for (int i = 0; i < n; i++)
        {
            w[i] = (float)(x[i * step] * (0.5 - 0.5 * re));
            (re, im) = (re * c - im * s, re * s + im * c);
        }
        double top = Math.Min(Harmonics * hz, Math.Min(Top, 0.45 * pickedRate));
        double own = 0, other = 0;
        for (int j = whole + 1; j * hz / whole <= top; j++)
        {
            double e = Power(w, 2 * Math.PI * j * hz / whole / pickedRate);
            if (j % whole == 0)
                own += e;
            else
                other += e;
        }
        return own > 0 ? other / own : double.PositiveInfinity;
    }

    // Power of x at an angular frequency in radians per sample (Goertzel).
    private static double Power(ReadOnlySpan<float> x, double w)
    {
        double c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
            (s1, s2) = (v + c * s1 - s2, s1);
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }
}

namespace Fretline.Tests.Support;

/// <summary>A generated recording of strummed chords on one guitar, with what the score expected at each strum and what was played.</summary>
public sealed class ChordTake
{
    private ChordTake(float[] samples, int rate, double a4, TakeStrum[] strums)
    {
        Samples = samples;
        Rate = rate;
        ReferencePitch = a4;
        Strums = strums;
    }

    /// <summary>The samples, mono.</summary>
    public float[] Samples { get; }

    /// <summary>The sample rate in Hz.</summary>
    public int Rate { get; }

    /// <summary>A4 in Hz that the guitar was tuned to.</summary>
    public double ReferencePitch { get; }

    /// <summary>The strums in time order.</summary>
    public TakeStrum[] Strums { get; }

    /// <summary>
    /// Renders one strum per entry, <paramref name="every"/> s apart (the first at <paramref name="every"/> / 2): the
    /// score expects <c>Due</c>, the guitarist plays <c>Played</c> (nothing when null) in the next style of
    /// <paramref name="styles"/>, and damps the strings <paramref name="ring"/> s after the strum.
    /// </summary>
    public static ChordTake Render(GuitarSound guitar, IReadOnlyList<(ChordShape Due, ChordShape? Played)> chords, IReadOnlyList<StrumStyle> styles, double a4, int seed, double every = 1.2, double ring = 1.0)
    {
        var rng = new Random(seed);
        var plucks = new List<PluckedNote>();
        var strums = new TakeStrum[chords.Count];
        for (int i = 0; i < chords.Count; i++)
        {
            double t = every * (i + 0.5);
            var style = styles[i % styles.Count];
            int first = plucks.Count;
            if (chords[i].Played is { } played)
                Strummer.Strum(plucks, played, t, t + ring, style.Down, style.Spread, style.Level, rng);
            strums[i] = new TakeStrum(t, chords[i].Due.Notes(), [.. plucks.Skip(first)]);
        }
        var samples = GuitarSynth.Render(guitar, plucks, a4, every * chords.Count, seed);
        return new ChordTake(samples, guitar.Rate, a4, strums);
    }

    /// <summary>A take of one strum of <paramref name="played"/> (nothing when null) against <paramref name="due"/>, in <paramref name="style"/>, with two seconds to ring.</summary>
    public static ChordTake Single(GuitarSound guitar, ChordShape due, ChordShape? played, StrumStyle style, double a4) =>
        Render(guitar, [(due, played)], [style], a4, seed: 11, every: 2.0);

    /// <summary>
    /// A take of <paramref name="played"/> strummed against <paramref name="due"/> right after <paramref name="before"/>
    /// is played right, as in a song: the two strums 1.2 s apart, in the varied style <paramref name="style"/> and the
    /// one after it. The strum judged is the second.
    /// </summary>
    public static ChordTake AfterChord(GuitarSound guitar, ChordShape before, ChordShape due, ChordShape played, int style, double a4, int seed)
    {
        var styles = StrumStyle.Varied;
        return Render(guitar, [(before, before), (due, played)], [styles[style], styles[(style + 1) % styles.Length]], a4, seed);
    }

    /// <summary>Adds another sound (hum, noise) to the take, scaled to an RMS of <paramref name="rms"/>.</summary>
    public void Add(float[] sound, double rms)
    {
        double sum = 0;
        foreach (var v in sound)
            sum += (double)v * v;
        double gain = sum > 0 ? rms / Math.Sqrt(sum / sound.Length) : 0;
        for (int i = 0; i < Samples.Length && i < sound.Length; i++)
            Samples[i] += (float)(gain * sound[i]);
    }
}

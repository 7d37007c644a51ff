namespace Fretline.Game.Tuner;

/// <summary>
/// The tuner's 68 notes, E1 to B6, at a reference pitch: their frequencies in single precision, a widened copy
/// that the segment search runs on, and the nearest-note rule. At A4 = 440 Hz it is the class-wide table itself.
/// </summary>
internal sealed class NoteTable
{
    private NoteTable(int referencePitch, float[] hz, double[] widened)
    {
        ReferencePitch = referencePitch;
        Hz = hz;
        Widened = widened;
    }

    /// <summary>The table at A4 = 440 Hz: the class-wide tables of the tuner.</summary>
    public static NoteTable Standard { get; } = new(NoteFreqency.StandardPitch, NoteFreqency._hzNotation, [.. NoteFreqency.HzNotationDou]);

    /// <summary>The reference pitch, A4 in Hz.</summary>
    public int ReferencePitch { get; }

    /// <summary>Frequency of each note in Hz, ascending, by <see cref="BasicUsage.Note"/> value.</summary>
    public float[] Hz { get; }

    /// <summary>The single-precision frequencies widened, so a single-precision input equal to an entry finds that entry exactly.</summary>
    public double[] Widened { get; }

    /// <summary>The table at another reference pitch: every written frequency scaled by A4 / 440.</summary>
    public static NoteTable At(int a4)
    {
        if (a4 == NoteFreqency.StandardPitch)
            return Standard;
        var written = NoteFreqency.WrittenHz;
        var hz = new float[Standard.Hz.Length];
        var widened = new double[hz.Length];
        for (var k = 0; k < hz.Length; k++)
        {
            hz[k] = (float)(written[k] * a4 / NoteFreqency.StandardPitch);
            widened[k] = hz[k];
        }
        return new NoteTable(a4, hz, widened);
    }

    /// <summary>The note nearest f in Hz: the segment that holds it, rounded to its nearer end; a frequency exactly halfway stays with the lower note.</summary>
    public int Nearest(float f)
    {
        var i = NoteFreqency.LeftSegmentIndex(Widened, f);
        if (i + 1 != Hz.Length && Midpoint(Hz[i], Hz[i + 1]) < f)
            i++;
        return i;
    }

    /// <summary>Whether f in Hz lies strictly inside the table, above its lowest and below its highest note.</summary>
    public bool InRange(float f) => Hz[0] < f && f < Hz[^1];

    /// <summary>The point halfway from a to b, computed as a + (b - a) * 0.5 in single precision.</summary>
    public static float Midpoint(float a, float b) => a + (b - a) * 0.5f;
}

namespace Fretline.Platform.Detector;

/// <summary>The last stage: holds back a faint pitch that starts from nothing, and remembers which recent segments followed a rise of the power (a note's attack).</summary>
/// <remarks>
/// Broadband noise, pink noise most, now and then lines up into a faint period for a segment,
/// while a note starts with a rise of the power and its faint tail goes on from its readings: a
/// pitch that continues no reported reading of the last <see cref="RecentSegments"/> segments,
/// nor two held back, and follows no such rise in those segments must reach a clarity of 0.5
/// instead of 0.35.
/// </remarks>
internal sealed class NewPitchGate
{
    // Clarity a new pitch must reach, and the rise of the power that marks an attack.
    private const float NewPitchClarity = 0.5f;
    private const double RiseForNewPitch = 30;

    /// <summary>Segments looked back over.</summary>
    public const int RecentSegments = 10;

    // Segments after a rise of the power by RiseForNewPitch that count as a note's attack, one bit each.
    private const int AttackSegments = 0b11111;

    // A faint pitch that goes on from no reported reading stands once it goes on from this many
    // held back: pink noise alone lined up into the same faint period two segments running in
    // 1.7 % of its segments, three times in 0.8 %.
    private const int HeldBack = 2;

    // The readings of the last segments, oldest first (0 for none), whether each was reported,
    // and one bit per recent segment whose window rose by RiseForNewPitch, the newest lowest.
    private readonly float[] _recent = new float[RecentSegments];
    private readonly bool[] _passed = new bool[RecentSegments];
    private readonly float[] _savedRecent = new float[RecentSegments];
    private readonly bool[] _savedPassed = new bool[RecentSegments];
    private int _savedRises;
    private int _rises;

    /// <summary>Whether a note's onset lies within the last five segments or in the window of <paramref name="mark"/>, where a pick's thump or strings ringing along may sound below the note.</summary>
    public bool Attack(OnsetMark mark) => (_rises & AttackSegments) != 0 || mark.Rise >= RiseForNewPitch;

    /// <summary>Whether the only onset of the last five segments lies in the newer half of the window of <paramref name="mark"/> (<paramref name="window"/> samples long): the window is still mostly the note before.</summary>
    public bool LateOnset(OnsetMark mark, int window) => (_rises & AttackSegments) == 0 && mark.Rise >= RiseForNewPitch && mark.At >= window / 2;

    /// <summary>The pitch reported for the previous segment, in Hz (0 for none).</summary>
    public float Previous => _recent[^1];

    /// <summary>Keeps the recent segments as they stand, for <see cref="Restore"/>.</summary>
    public void Save()
    {
        _recent.CopyTo(_savedRecent, 0);
        _passed.CopyTo(_savedPassed, 0);
        _savedRises = _rises;
    }

    /// <summary>Goes back to the recent segments as they stood at the last <see cref="Save"/>.</summary>
    public void Restore()
    {
        _savedRecent.CopyTo(_recent, 0);
        _savedPassed.CopyTo(_passed, 0);
        _rises = _savedRises;
    }

    /// <summary>Forgets the recent segments.</summary>
    public void Reset()
    {
        Array.Clear(_recent);
        Array.Clear(_passed);
        _rises = 0;
    }

    /// <summary>The segment's reading as reported: <paramref name="chosen"/>, or no pitch where it is a faint new one; the segment's onset <paramref name="mark"/> is remembered.</summary>
    public Reading Pass(Reading chosen, OnsetMark mark)
    {
        float f = chosen.Hz;
        int held = 0;
        bool reported = false;
        for (int k = 0; k < _recent.Length; k++)
            if (Reading.Near(f, _recent[k], WholeWindow.SameNote))
            {
                held++;
                reported |= _passed[k];
            }
        bool continues = reported || held >= HeldBack;
        Array.Copy(_recent, 1, _recent, 0, _recent.Length - 1);
        Array.Copy(_passed, 1, _passed, 0, _passed.Length - 1);
        _recent[^1] = f;
        _rises = (_rises << 1 | (mark.Rise >= RiseForNewPitch ? 1 : 0)) & ((1 << RecentSegments) - 1);
        var r = f > 0 && !continues && _rises == 0 && chosen.Clarity < NewPitchClarity ? Reading.None(ReadingWhy.FaintNewPitch) : chosen;
        _passed[^1] = r.HasPitch;
        return r;
    }

}

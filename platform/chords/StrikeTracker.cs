namespace Fretline.Platform.Chords;

/// <summary>
/// Remembers, note by note, how strongly each one sounded in the last moments and when it was last struck: a note is
/// struck when it is heard at <see cref="Rise"/> times the least it held over the last <see cref="Memory"/> seconds,
/// so a note that rings on is not struck again, while a string picked again, which sounds anew, is.
/// </summary>
internal sealed class StrikeTracker
{
    /// <summary>Seconds of each note's levels kept: longer than a window, so the level before a strike is among them.</summary>
    public const double Memory = 0.15;

    /// <summary>Seconds a fundamental seen counts for: about one window step, so a low fundamental that a neighbouring partial pulls aside in every other window still counts.</summary>
    public const double FundamentalMemory = 0.025;

    /// <summary>How many times its least level of late a note must sound to be struck anew.</summary>
    public const float Rise = 1.6f;

    // Levels kept per note: more than enough for the memory at any frame rate the game runs at.
    private const int Slots = 16;

    private readonly float[] _level = new float[128 * Slots];
    private readonly double[] _time = new double[128 * Slots];
    private readonly int[] _next = new int[128];
    private readonly double[] _struckAt = new double[128];
    private readonly int[] _heardRun = new int[128];
    private readonly double[] _fundamentalAt = new double[128];

    /// <summary>A tracker that has heard nothing.</summary>
    public StrikeTracker() => Reset();

    /// <summary>Forgets every note.</summary>
    public void Reset()
    {
        Array.Fill(_time, double.NegativeInfinity);
        Array.Fill(_struckAt, double.NegativeInfinity);
        Array.Fill(_fundamentalAt, double.NegativeInfinity);
        Array.Clear(_level);
        Array.Clear(_next);
        Array.Clear(_heardRun);
    }

    /// <summary>Notes that a peak lay on a note's fundamental in the window that ended at <paramref name="time"/> s.</summary>
    public void SawFundamental(int midi, double time) => _fundamentalAt[midi] = time;

    /// <summary>
    /// Whether a peak lay on a note's fundamental in the last <see cref="FundamentalMemory"/> s before
    /// <paramref name="time"/> s: a low fundamental a neighbouring partial pulls aside now and then still counts,
    /// while a note that is not sounding, whose upper partials other notes fill, has none.
    /// </summary>
    public bool FundamentalSeen(int midi, double time) => time - _fundamentalAt[midi] <= FundamentalMemory;

    /// <summary>Whether a note was heard in its last window.</summary>
    public bool HeardNow(int midi) => _heardRun[midi] >= 1;

    /// <summary>Whether a note was heard in its last two windows: a note heard in one window only is most often a low string whose fundamental the window has not yet caught.</summary>
    public bool Steady(int midi) => _heardRun[midi] >= 2;

    /// <summary>When a MIDI note was last struck, in seconds; negative infinity when never.</summary>
    public double StruckAt(int midi) => _struckAt[midi];

    /// <summary>The least level a note held over the memory before <paramref name="time"/> s, or NaN when it was not followed then.</summary>
    public float Before(int midi, double time)
    {
        float least = float.NaN;
        int at = midi * Slots;
        for (int i = 0; i < Slots; i++)
        {
            double t = _time[at + i];
            if (t < time && t >= time - Memory && !(_level[at + i] >= least))
                least = _level[at + i];
        }
        return least;
    }

    /// <summary>Whether a note's level was already taken at <paramref name="time"/> s.</summary>
    public bool Has(int midi, double time)
    {
        int last = midi * Slots + (_next[midi] + Slots - 1) % Slots;
        return _time[last] == time;
    }

    /// <summary>Takes a note's level at <paramref name="time"/> s beside its level before (from <see cref="Before"/>, or worked out otherwise); a heard note that rose enough is struck now.</summary>
    public void Take(int midi, double time, float level, float before, bool heard)
    {
        if (heard && level > Rise * before && time - _struckAt[midi] > Memory)
            _struckAt[midi] = time;
        int last = midi * Slots + (_next[midi] + Slots - 1) % Slots;
        _heardRun[midi] = !heard ? 0 : time - _time[last] <= Memory ? _heardRun[midi] + 1 : 1;
        int slot = midi * Slots + _next[midi];
        _level[slot] = level;
        _time[slot] = time;
        _next[midi] = (_next[midi] + 1) % Slots;
    }
}

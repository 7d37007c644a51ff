namespace Fretline.Platform.Chords;

/// <summary>
/// Remembers, for every note, how strongly the spectrum held its first partials over the last moments, and when it
/// was last struck: a note's partials rise when they hold <see cref="Rise"/> times the least they held over the last
/// <see cref="Memory"/> seconds, and a note heard within <see cref="Hold"/> seconds of such a rise was struck then. The level is read straight off the spectrum at the note's partials, every
/// window and for every note, so it neither flickers with the judge's verdicts nor is missing for a note that became
/// due just after its string was picked; a note that rings on is not struck again, a string picked again is. A strike
/// also needs the whole spectrum to have risen within the last <see cref="OnsetMemory"/> seconds (a pick's attack):
/// two strings an octave apart, a few cents out with each other, beat, and a trough of that beat followed by its crest
/// is not a pluck.
/// </summary>
internal sealed class StrikeTracker
{
    /// <summary>Seconds of each note's levels kept: longer than a window, so the level before a strike is among them.</summary>
    public const double Memory = 0.15;

    /// <summary>How many times its least level of late a note's partials must hold for it to be struck anew.</summary>
    public const float Rise = 1.6f;

    /// <summary>Seconds a fundamental seen counts for: about one window step, so a low fundamental that a neighbouring partial pulls aside in every other window still counts.</summary>
    public const double FundamentalMemory = 0.025;

    /// <summary>Seconds after its partials rose within which a note heard counts as struck then: a window may take that long to tell a low string from its neighbours.</summary>
    public const double Hold = 0.2;

    /// <summary>Seconds after the spectrum rose within which a note's partials may rise.</summary>
    public const double OnsetMemory = 0.2;

    /// <summary>The spectrum has risen when what its bins gained since the window before is this share of all it holds.</summary>
    public const float OnsetShare = 0.2f;

    /// <summary>The first and one past the last MIDI note followed.</summary>
    public const int Lowest = 28, Beyond = 109;

    // Levels kept per note: more than enough for the memory at any frame rate the game runs at.
    private const int Slots = 16;

    // Partials whose level makes a note's.
    private const int Partials = 8;

    private readonly float[] _level = new float[128 * Slots];
    private readonly double[] _time = new double[128 * Slots];
    private readonly int[] _next = new int[128];
    private readonly double[] _struckAt = new double[128];
    private readonly double[] _judgedAt = new double[128];
    private readonly int[] _heardRun = new int[128];
    private readonly double[] _fundamentalAt = new double[128];
    private readonly double[] _roseAt = new double[128];
    private readonly double[] _ownAt = new double[128];
    private readonly double[] _heardAt = new double[128];
    private readonly double[] _ownFrom = new double[128];
    private readonly double[] _steadyAt = new double[128];
    private float[] _previous = [];
    private double _onsetAt;

    /// <summary>A tracker that has heard nothing.</summary>
    public StrikeTracker() => Reset();

    /// <summary>Forgets every note.</summary>
    public void Reset()
    {
        Array.Fill(_time, double.NegativeInfinity);
        Array.Fill(_struckAt, double.NegativeInfinity);
        Array.Fill(_judgedAt, double.NegativeInfinity);
        Array.Fill(_fundamentalAt, double.NegativeInfinity);
        Array.Fill(_roseAt, double.NegativeInfinity);
        Array.Fill(_ownAt, double.NegativeInfinity);
        Array.Fill(_heardAt, double.NegativeInfinity);
        Array.Fill(_ownFrom, double.NegativeInfinity);
        Array.Fill(_steadyAt, double.NegativeInfinity);
        Array.Clear(_level);
        Array.Clear(_next);
        Array.Clear(_heardRun);
        Array.Clear(_previous);
        _onsetAt = double.NegativeInfinity;
    }

    /// <summary>Takes every note's level from a window's magnitudes (as a sine's amplitude, bins <paramref name="binHz"/> wide) that ended at <paramref name="time"/> s, notes tuned to A4 at <paramref name="a4"/> Hz.</summary>
    public void Listen(ReadOnlySpan<float> magnitudes, double binHz, double topHz, double a4, double time)
    {
        int top = Math.Min(magnitudes.Length, (int)(topHz / binHz));
        if (_previous.Length < top)
            _previous = new float[top];
        double gained = 0, held = 0;
        for (int b = 1; b < top; b++)
        {
            gained += Math.Max(0, magnitudes[b] - _previous[b]);
            held += magnitudes[b];
            _previous[b] = magnitudes[b];
        }
        if (held > 0 && gained >= OnsetShare * held)
            _onsetAt = time;
        for (int midi = Lowest; midi < Beyond; midi++)
        {
            double f0 = a4 * Math.Pow(2, (midi - 69) / 12.0), power = 0;
            for (int k = 1; k <= Partials && k * f0 < topHz; k++)
            {
                int b = (int)Math.Round(k * f0 / binHz);
                float m = Math.Max(Math.Max(magnitudes[b - 1], magnitudes[b]), magnitudes[b + 1]);
                power += m * m;
            }
            int slot = midi * Slots + _next[midi];
            _level[slot] = (float)Math.Sqrt(power);
            _time[slot] = time;
            _next[midi] = (_next[midi] + 1) % Slots;
            if (time - _onsetAt <= OnsetMemory && time - _roseAt[midi] > Memory && Rose(midi, time))
                _roseAt[midi] = time;
        }
    }

    /// <summary>Takes the verdict on a note in the window that ended at <paramref name="time"/> s (once per window); a heard note whose partials rose lately was struck when they rose.</summary>
    public void Judge(int midi, double time, bool heard, bool fundamental)
    {
        if (_judgedAt[midi] == time)
            return;
        if (fundamental)
            _fundamentalAt[midi] = time;
        _heardRun[midi] = !heard ? 0 : time - _judgedAt[midi] <= Memory ? _heardRun[midi] + 1 : 1;
        if (heard)
            _heardAt[midi] = time;
        if (_heardRun[midi] >= 2)
            _steadyAt[midi] = time;
        _judgedAt[midi] = time;
        if (heard && _roseAt[midi] > _struckAt[midi] && time - _roseAt[midi] <= Hold)
            _struckAt[midi] = _roseAt[midi];
    }

    /// <summary>Takes whether a note not due showed on its own in the window that ended at <paramref name="time"/> s; such windows less than <see cref="Memory"/> s apart make a run.</summary>
    public void Own(int midi, double time, bool own)
    {
        // A note that rings on from the last chord, or in the room, has not risen: it is no string played now.
        if (!own || time - _roseAt[midi] > Hold)
            return;
        if (time - _ownAt[midi] > Memory)
            _ownFrom[midi] = time;
        _ownAt[midi] = time;
    }

    /// <summary>Whether a note showed on its own in the window that ended at <paramref name="time"/> s.</summary>
    public bool OwnNow(int midi, double time) => _ownAt[midi] == time;

    /// <summary>Whether a note showed on its own in a window that ended within <paramref name="seconds"/> s before <paramref name="time"/> s.</summary>
    public bool OwnWithin(int midi, double time, double seconds) => _ownAt[midi] <= time && time - _ownAt[midi] <= seconds;

    /// <summary>Whether a note showed on its own in a run of at least two windows, the last at or after <paramref name="moment"/> s.</summary>
    public bool OwnSince(int midi, double moment) => _ownAt[midi] >= moment && _ownAt[midi] > _ownFrom[midi];

    /// <summary>Whether a note's verdict was taken for the window that ended at <paramref name="time"/> s.</summary>
    public bool Judged(int midi, double time) => _judgedAt[midi] == time;

    /// <summary>
    /// Whether a peak lay on a note's fundamental in the last <see cref="FundamentalMemory"/> s before
    /// <paramref name="time"/> s: a low fundamental a neighbouring partial pulls aside now and then still counts,
    /// while a note that is not sounding, whose upper partials other notes fill, has none.
    /// </summary>
    public bool FundamentalSeen(int midi, double time) => time - _fundamentalAt[midi] <= FundamentalMemory;

    /// <summary>Whether a note was heard in a window that ended before <paramref name="time"/> s and within <see cref="FundamentalMemory"/> s of it: the window before, at any frame rate the game runs at.</summary>
    public bool HeardBefore(int midi, double time) => _heardAt[midi] < time && time - _heardAt[midi] <= FundamentalMemory;

    /// <summary>Whether a note struck at or after <paramref name="moment"/> s was heard in two windows running since then, and showed on its own in one.</summary>
    public bool SteadySince(int midi, double moment) => _struckAt[midi] >= moment && _steadyAt[midi] >= _struckAt[midi] && _ownAt[midi] >= _struckAt[midi];

    /// <summary>Whether a note was heard in its last window.</summary>
    public bool HeardNow(int midi) => _heardRun[midi] >= 1;

    /// <summary>Whether a note was heard in its last two windows: a note heard in one window only is most often a low string whose fundamental the window has not yet caught.</summary>
    public bool Steady(int midi) => _heardRun[midi] >= 2;

    /// <summary>When a MIDI note was last struck, in seconds; negative infinity when never.</summary>
    public double StruckAt(int midi) => midi is >= 0 and < 128 ? _struckAt[midi] : double.NegativeInfinity;

    // Whether the note's level now is Rise times the least it held over the memory before.
    private bool Rose(int midi, double time)
    {
        int at = midi * Slots;
        float now = 0, least = float.PositiveInfinity;
        bool before = false;
        for (int i = 0; i < Slots; i++)
        {
            double t = _time[at + i];
            if (t == time)
                now = _level[at + i];
            else if (t < time && t >= time - Memory)
            {
                least = Math.Min(least, _level[at + i]);
                before = true;
            }
        }
        return before && now > Rise * least;
    }
}

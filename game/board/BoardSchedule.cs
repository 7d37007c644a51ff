using Fretline.Game.Practice;
using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>
/// When everything of a song happens on the board, in seconds of board time from the moment the song starts: a
/// count-in of one measure, then every note's crossing of the fret line with how long it sounds, and every beat.
/// Measures before the first note are left out (the count-in stands for them), and silence between the count-in
/// and the first note is cut to whole beats, so the first note comes at most one measure and two seconds in. Only
/// the measures' starts are kept: notes and beats are read from the plan as the board comes to them, so a song of
/// any length costs the same memory. A schedule of a loop plays a range of measures over and over, each pass
/// with its own count-in of one measure, one pass right after the other.
/// </summary>
internal sealed class BoardSchedule
{
    /// <summary>The longest silence left between the count-in and the first note, in seconds.</summary>
    public const double MaxLeadSilence = 2;

    private readonly SongPlan? _plan;
    private readonly List<PlannedMeasure> _measures = [];
    private readonly List<double> _starts = [];
    private readonly ScheduledBeat[] _countIn = [];
    private readonly double _cut;
    private int _firstIndex;

    private BoardSchedule(SongPlan? plan, double cut, ScheduledBeat[] countIn)
    {
        _plan = plan;
        _cut = cut;
        _countIn = countIn;
    }

    /// <summary>Where the count-in ends and the song's first measure begins, in seconds.</summary>
    public double CountInEnd { get; private set; }

    /// <summary>When the song's last measure ends, in seconds; never for a loop.</summary>
    public double End { get; private set; }

    /// <summary>The range of measures looped, or null when the song plays once through.</summary>
    public LoopRange? Loop { get; private set; }

    /// <summary>A pass's length, count-in included, in seconds: the whole song's for a song that plays once.</summary>
    public double PassSeconds { get; private set; }

    /// <summary>The count-in's beats, counting down to 1.</summary>
    public IReadOnlyList<ScheduledBeat> CountIn => _countIn;

    /// <summary>Number of measures played in a pass, from the first with notes.</summary>
    public int MeasureCount => _measures.Count;

    /// <summary>The schedule of a planned song's timeline, or of a loop over its measures <paramref name="loop"/> (counted from 1 in playing order, inside the timeline); a range without notes gives a schedule without measures.</summary>
    public static BoardSchedule Of(SongPlan plan, LoopRange? loop = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var measures = plan.Measures;
        var first = 0;
        var beyond = measures.Count;
        if (loop is { } range)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(range.First, 1, nameof(loop));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(range.Last, measures.Count, nameof(loop));
            ArgumentOutOfRangeException.ThrowIfLessThan(range.Last, range.First, nameof(loop));
            first = range.First - 1;
            beyond = range.Last;
        }
        while (first < beyond && !Places(plan.Notes(measures[first].Id)))
            first++;
        if (first == beyond)
            return new BoardSchedule(null, 0, []);

        var opening = measures[first];
        var beat = opening.Seconds / opening.Beats;
        var silence = FirstOnset(plan.Notes(opening.Id), opening.Seconds);
        var cut = silence > MaxLeadSilence && beat > 0 ? Math.Ceiling((silence - MaxLeadSilence) / beat) * beat : 0;
        var countIn = new ScheduledBeat[opening.Beats];
        for (var k = 0; k < countIn.Length; k++)
            countIn[k] = new ScheduledBeat(k * beat, k == 0, opening.Beats - k);
        var schedule = new BoardSchedule(plan, cut, countIn) { CountInEnd = opening.Seconds, Loop = loop, _firstIndex = first };
        var start = opening.Seconds - cut;
        for (var i = first; i < beyond; i++)
        {
            schedule._measures.Add(measures[i]);
            schedule._starts.Add(start);
            start += measures[i].Seconds;
        }
        schedule.PassSeconds = start;
        schedule.End = loop == null ? start : double.PositiveInfinity;
        return schedule;
    }

    /// <summary>Whether the schedule plays a loop over and over.</summary>
    public bool Looping => Loop != null;

    /// <summary>The measure played k-th in a pass (0 the first with notes) and when it starts in its pass, in seconds.</summary>
    public (PlannedMeasure Measure, double Start) Measure(int k) => (_measures[k], _starts[k]);

    /// <summary>The number of the measure played k-th in a pass, counted from 1 in playing order over the whole song.</summary>
    public int MeasureNumber(int k) => _firstIndex + k + 1;

    /// <summary>The pass a time in seconds lies in (0 the first; always 0 for a song played once) and the time since that pass began.</summary>
    public (int Pass, double Time) PassAt(double seconds)
    {
        if (!Looping || !(PassSeconds > 0) || seconds < PassSeconds)
            return (0, seconds);
        var pass = (int)Math.Min(Math.Floor(seconds / PassSeconds), int.MaxValue);
        return (pass, seconds - pass * PassSeconds);
    }

    /// <summary>A reader of the notes in the order they reach the line.</summary>
    public NoteCursor Notes() => new(this);

    /// <summary>A reader of the beats in order, the count-in's first.</summary>
    public BeatCursor Beats() => new(this);

    /// <summary>Every note, in order (for a look at the whole song; the board reads them with <see cref="Notes"/>); a loop's go on without end.</summary>
    public IEnumerable<ScheduledNote> AllNotes()
    {
        var cursor = Notes();
        while (cursor.TryPeek(out var note))
        {
            yield return note;
            cursor.Advance();
        }
    }

    /// <summary>Every beat, in order; a loop's go on without end.</summary>
    public IEnumerable<ScheduledBeat> AllBeats()
    {
        var cursor = Beats();
        while (cursor.TryPeek(out var beat))
        {
            yield return beat;
            cursor.Advance();
        }
    }

    internal PlannedNote[] NotesOf(int k) => _plan!.Notes(_measures[k].Id);

    // The silence cut before the first note lies in the first measure played.
    internal double CutIn(int k) => k == 0 ? _cut : 0;

    private static bool Places(PlannedNote[] notes)
    {
        foreach (var note in notes)
        {
            if (note.Places)
                return true;
        }
        return false;
    }

    // A measure's notes end at its end: each note starts its own length (a quarter of the measure per "time") before the next.
    internal static double FirstOnset(PlannedNote[] notes, float seconds)
    {
        var rest = 0.0;
        foreach (var note in notes)
            rest += seconds * note.Time * 0.25;
        return seconds - rest;
    }
}

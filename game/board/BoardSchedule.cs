using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>
/// When everything of a song happens on the board, in seconds of board time from the moment the song starts: a
/// count-in of one measure, then every note's crossing of the fret line with how long it sounds, and every beat.
/// Measures before the first note are left out (the count-in stands for them), and silence between the count-in
/// and the first note is cut to whole beats, so the first note comes at most one measure and two seconds in.
/// </summary>
internal sealed class BoardSchedule
{
    /// <summary>The longest silence left between the count-in and the first note, in seconds.</summary>
    public const double MaxLeadSilence = 2;

    private readonly List<ScheduledNote> _notes = [];
    private readonly List<ScheduledBeat> _beats = [];

    private BoardSchedule()
    {
    }

    /// <summary>The notes that place markers, in the order they reach the line.</summary>
    public IReadOnlyList<ScheduledNote> Notes => _notes;

    /// <summary>Every beat from the count-in's first to the song's last, in order.</summary>
    public IReadOnlyList<ScheduledBeat> Beats => _beats;

    /// <summary>Where the count-in ends and the song's first measure begins, in seconds.</summary>
    public double CountInEnd { get; private set; }

    /// <summary>When the song's last measure ends, in seconds.</summary>
    public double End { get; private set; }

    /// <summary>The schedule of a planned song's timeline.</summary>
    public static BoardSchedule Of(SongPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var schedule = new BoardSchedule();
        var measures = plan.Measures;
        var first = 0;
        while (first < measures.Count && !Places(plan.Notes(measures[first].Id)))
            first++;
        if (first == measures.Count)
            return schedule;

        // Song time runs from the first measure with notes; board time is song time after the count-in, less the cut silence.
        var opening = measures[first];
        var beat = opening.Seconds / opening.Beats;
        var silence = FirstOnset(plan.Notes(opening.Id), opening.Seconds);
        var cut = silence > MaxLeadSilence && beat > 0 ? Math.Ceiling((silence - MaxLeadSilence) / beat) * beat : 0;
        schedule.CountInEnd = opening.Seconds;
        for (var k = 0; k < opening.Beats; k++)
            schedule._beats.Add(new ScheduledBeat(k * beat, k == 0, opening.Beats - k));

        var start = opening.Seconds - cut;
        for (var i = first; i < measures.Count; i++)
        {
            var measure = measures[i];
            schedule.AddMeasure(measure, plan.Notes(measure.Id), start, i, cut: i == first ? cut : 0);
            start += measure.Seconds;
        }
        schedule.End = start;
        return schedule;
    }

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
    private static double FirstOnset(PlannedNote[] notes, float seconds)
    {
        var rest = 0.0;
        foreach (var note in notes)
            rest += seconds * note.Time * 0.25;
        return seconds - rest;
    }

    private void AddMeasure(PlannedMeasure measure, PlannedNote[] notes, double start, int index, double cut)
    {
        var beat = measure.Seconds / Math.Max(1, measure.Beats);
        for (var k = 0; k < measure.Beats; k++)
        {
            var time = start + k * beat;
            if (k * beat >= cut)
                _beats.Add(new ScheduledBeat(time, k == 0, 0));
        }
        var end = start + measure.Seconds;
        var onset = end;
        for (var j = notes.Length - 1; j >= 0; j--)
            onset -= measure.Seconds * notes[j].Time * 0.25;
        var from = _notes.Count;
        for (var j = 0; j < notes.Length; j++)
        {
            var note = notes[j];
            var length = measure.Seconds * note.Time * 0.25;
            if (note.Places)
                _notes.Add(new ScheduledNote(onset, (float)length, note, index));
            onset += length;
        }
        SoundTogether(from);
    }

    // The notes of a chord are written with no length but the last; each sounds as long as the chord.
    private void SoundTogether(int from)
    {
        for (var j = _notes.Count - 2; j >= from; j--)
        {
            var note = _notes[j];
            var next = _notes[j + 1];
            if (note.Length <= 0 && next.Due - note.Due < 1e-9)
                _notes[j] = note with { Length = next.Length };
        }
    }
}

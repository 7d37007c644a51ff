namespace Fretline.Game.Board;

/// <summary>
/// Reads a schedule's notes in the order they reach the fret line, one measure at a time: a note's time is its
/// measure's start and its place in it, and a chord's notes (written with no length but the last) each sound as
/// long as the chord; a loop's passes follow one another without end. Reading allocates nothing.
/// </summary>
internal sealed class NoteCursor(BoardSchedule schedule)
{
    private int _measure;
    private int _pass;
    private int _index = -1;
    private double _onset;
    private ScheduledNote _current;
    private bool _has;

    /// <summary>The next note without moving on; false once every note was read.</summary>
    public bool TryPeek(out ScheduledNote note)
    {
        if (!_has)
            _has = Find();
        note = _current;
        return _has;
    }

    /// <summary>Moves on past the next note.</summary>
    public void Advance()
    {
        if (_has || Find())
            _has = false;
    }

    // Steps to the next note that places a marker, entering measures as it goes.
    private bool Find()
    {
        while (_measure < schedule.MeasureCount)
        {
            var notes = schedule.NotesOf(_measure);
            var (measure, start) = schedule.Measure(_measure);
            start += _pass * schedule.PassSeconds;
            if (_index < 0)
            {
                _onset = start + BoardSchedule.FirstOnset(notes, measure.Seconds);
                _index = 0;
            }
            else
            {
                _onset += measure.Seconds * notes[_index].Time * 0.25;
                _index++;
            }
            if (_index >= notes.Length)
            {
                _measure++;
                _index = -1;
                if (_measure == schedule.MeasureCount && schedule.Looping)
                {
                    _measure = 0;
                    _pass++;
                }
                continue;
            }
            var note = notes[_index];
            if (!note.Places)
                continue;
            _current = new ScheduledNote(_onset, Sounding(notes, _index, measure.Seconds), note, schedule.MeasureNumber(_measure), _pass);
            return true;
        }
        return false;
    }

    // A note of no length sounds with the notes after it at its place, as long as the first of them that has a length.
    private static float Sounding(Score.PlannedNote[] notes, int index, float seconds)
    {
        var j = index;
        while (j < notes.Length - 1 && notes[j].Time <= 0)
            j++;
        return (float)(seconds * notes[j].Time * 0.25);
    }
}

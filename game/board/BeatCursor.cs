namespace Fretline.Game.Board;

/// <summary>Reads a schedule's beats in order: the count-in's, then each measure's, the first of a measure marked; a loop's passes each with their count-in, without end. Reading allocates nothing.</summary>
internal sealed class BeatCursor(BoardSchedule schedule)
{
    private int _countIn;
    private int _measure;
    private int _beat;
    private int _pass;

    /// <summary>The next beat without moving on; false once every beat was read.</summary>
    public bool TryPeek(out ScheduledBeat beat)
    {
        var offset = _pass * schedule.PassSeconds;
        if (_countIn < schedule.CountIn.Count)
        {
            var counted = schedule.CountIn[_countIn];
            beat = counted with { Time = counted.Time + offset };
            return true;
        }
        while (_measure < schedule.MeasureCount)
        {
            var (measure, start) = schedule.Measure(_measure);
            start += offset;
            var length = measure.Seconds / Math.Max(1, measure.Beats);
            // The beats of the silence cut before the first note would fall inside the count-in.
            while (_beat < measure.Beats && _beat * length < schedule.CutIn(_measure) - 1e-9)
                _beat++;
            if (_beat < measure.Beats)
            {
                beat = new ScheduledBeat(start + _beat * length, _beat == 0, 0);
                return true;
            }
            _measure++;
            _beat = 0;
            if (_measure == schedule.MeasureCount && schedule.Looping)
            {
                _pass++;
                _measure = 0;
                _countIn = 0;
                return TryPeek(out beat);
            }
        }
        beat = default;
        return false;
    }

    /// <summary>Stands where another reader of the same schedule stands.</summary>
    public void CopyFrom(BeatCursor other)
    {
        _countIn = other._countIn;
        _measure = other._measure;
        _beat = other._beat;
        _pass = other._pass;
    }

    /// <summary>Moves on past the next beat.</summary>
    public void Advance()
    {
        if (_countIn < schedule.CountIn.Count)
            _countIn++;
        else if (TryPeek(out _))
            _beat++;
    }
}

namespace Fretline.Game.Practice;

/// <summary>
/// One calibration on its own clock, in seconds from its start: says in which frame each click is to be played,
/// keeps when it really sounds (a click played in a frame sounds from the next frame on), and matches the onsets
/// heard to the clicks as they really sounded.
/// </summary>
public sealed class CalibrationRun
{
    private readonly double[] _shift;

    /// <summary>A run of a schedule's clicks, at its start.</summary>
    public CalibrationRun(ClickSchedule schedule)
    {
        Matcher = new StrikeMatcher(schedule);
        _shift = new double[schedule.Strikes];
    }

    /// <summary>The clicks.</summary>
    public ClickSchedule Schedule => Matcher.Schedule;

    /// <summary>The strikes heard, matched to their clicks.</summary>
    public StrikeMatcher Matcher { get; }

    /// <summary>Time since the start, in seconds.</summary>
    public double Seconds { get; private set; }

    /// <summary>The next click to play (the count-in's first is 0); <see cref="ClickSchedule.Clicks"/> once all were played.</summary>
    public int NextClick { get; private set; }

    /// <summary>Whether the last strike's window has closed.</summary>
    public bool Finished => Seconds >= Schedule.EndSeconds;

    /// <summary>Back to the start with nothing heard.</summary>
    public void Restart()
    {
        Seconds = 0;
        NextClick = 0;
        Matcher.Clear();
        Array.Clear(_shift);
    }

    /// <summary>Moves the clock on by a frame's real time in seconds; true when a click is to be played in this frame: the one whose time lies nearest the next frame's start, where it will sound.</summary>
    public bool Advance(double frameSeconds)
    {
        if (!(frameSeconds >= 0))
            frameSeconds = 0;
        Seconds += frameSeconds;
        if (NextClick >= Schedule.Clicks)
            return false;
        var sounds = Seconds + frameSeconds;
        var due = Schedule.ClickSeconds(NextClick);
        if (due - sounds >= frameSeconds / 2)
            return false;
        var strike = NextClick - Schedule.CountIn;
        if (strike >= 0)
            _shift[strike] = sounds - due;
        NextClick++;
        return true;
    }

    /// <summary>Takes an onset heard at a time in seconds of the run's clock: returns the strike it was matched to, or -1. An early strike heard before its click was played is matched to the click's planned time, at most half a frame off.</summary>
    public int Hear(double seconds)
    {
        var k = Schedule.StrikeAt(seconds);
        return k < 0 ? -1 : Matcher.Add(seconds - _shift[k]);
    }
}

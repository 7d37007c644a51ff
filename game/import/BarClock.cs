namespace Fretline.Game.Import;

/// <summary>Turns positions in one played bar, in quarter notes from its start, into seconds from the song's start through the bar's tempo changes.</summary>
internal readonly struct BarClock(double start, double tempo, List<TempoChange> changes)
{
    /// <summary>The tempo in force at the bar's end, in quarter notes per minute.</summary>
    public double EndTempo => changes.Count == 0 ? tempo : changes[^1].Bpm;

    /// <summary>The time of a position in the bar (before its start when negative), in seconds.</summary>
    public double At(double position)
    {
        var seconds = start;
        var bpm = tempo;
        var last = 0.0;
        foreach (var change in changes)
        {
            if (change.Position >= position)
                break;
            seconds += (change.Position - last) * 60 / bpm;
            bpm = change.Bpm;
            last = change.Position;
        }
        return seconds + (position - last) * 60 / bpm;
    }
}

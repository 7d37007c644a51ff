using Fretline.Game.Practice;

namespace Fretline.Game.Board;

/// <summary>
/// Counts a play's judged notes as the board judges them: the whole play's timing classes, accuracy and streak, each
/// measure's hits and misses, and, for a loop, each pass apart, which ends once the board is past the judging of its
/// last note. Counting allocates nothing.
/// </summary>
public sealed class PlayTally
{
    // Passes of a short loop overlap on the board: the notes of the next come in while the last are judged.
    private const int OpenPasses = 8;

    private readonly PassTally[] _passes;

    /// <summary>A tally for a song of <paramref name="measures"/> measures, classed in <paramref name="bands"/>, counting passes apart when it is <paramref name="looping"/>.</summary>
    public PlayTally(int measures, TimingBands bands, bool looping)
    {
        Timing = new TimingTally(bands);
        Measures = new MeasureTally(measures);
        _passes = new PassTally[looping ? OpenPasses : 0];
        for (var i = 0; i < _passes.Length; i++)
            _passes[i] = new PassTally(measures, bands);
    }

    /// <summary>The whole play's notes, by timing class.</summary>
    public TimingTally Timing { get; }

    /// <summary>The whole play's hits and misses per measure (counted from 1 in playing order).</summary>
    public MeasureTally Measures { get; }

    /// <summary>Raised when all the notes of a pass of the loop were judged, with that pass's count; the count is reused once the handler returns.</summary>
    public event Action<PassTally>? PassEnded;

    /// <summary>Counts a credited note of a measure and pass by its signed delay in ms, played at a speed in %; returns its class.</summary>
    public TimingClass Credit(int measure, int pass, float delayMs, int speedPercent)
    {
        var timing = Timing.Credit(delayMs);
        Measures.Hit(measure);
        if (Slot(pass, speedPercent) is { } slot)
        {
            slot.Timing.Credit(delayMs);
            slot.Measures.Hit(measure);
        }
        return timing;
    }

    /// <summary>Counts a note of a measure and pass that went by unplayed, at a speed in %.</summary>
    public void Miss(int measure, int pass, int speedPercent)
    {
        Timing.Miss();
        Measures.Miss(measure);
        if (Slot(pass, speedPercent) is { } slot)
        {
            slot.Timing.Miss();
            slot.Measures.Miss(measure);
        }
    }

    private PassTally? Slot(int pass, int speedPercent)
    {
        if (_passes.Length == 0 || pass < 0)
            return null;
        var slot = _passes[pass % _passes.Length];
        if (slot.Pass != pass)
            slot.Open(pass, speedPercent);
        return slot;
    }

    /// <summary>Ends every pass before <paramref name="pass"/>: the board has judged all their notes.</summary>
    public void EndBefore(int pass)
    {
        // Oldest first, so the passes end in the order they were played.
        while (true)
        {
            PassTally? oldest = null;
            foreach (var slot in _passes)
            {
                if (slot.Pass >= 0 && slot.Pass < pass && (oldest == null || slot.Pass < oldest.Pass))
                    oldest = slot;
            }
            if (oldest == null)
                return;
            PassEnded?.Invoke(oldest);
            oldest.Close();
        }
    }
}

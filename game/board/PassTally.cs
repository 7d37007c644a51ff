using Fretline.Game.Practice;

namespace Fretline.Game.Board;

/// <summary>The count of one pass of a loop as its notes are judged: which pass, the speed it was played at in %, its timing tally and its measures' hits and misses.</summary>
public sealed class PassTally(int measures, TimingBands bands)
{
    /// <summary>The pass counted (0 the first); -1 while the slot is free.</summary>
    public int Pass { get; private set; } = -1;

    /// <summary>The speed the pass was played at, in %.</summary>
    public int SpeedPercent { get; private set; }

    /// <summary>The pass's notes judged, by timing class.</summary>
    public TimingTally Timing { get; } = new(bands);

    /// <summary>The pass's hits and misses per measure.</summary>
    public MeasureTally Measures { get; } = new(measures);

    /// <summary>Starts counting a pass played at a speed in %.</summary>
    public void Open(int pass, int speedPercent)
    {
        Pass = pass;
        SpeedPercent = speedPercent;
        Timing.Reset();
        Measures.Reset();
    }

    /// <summary>Frees the slot for a later pass.</summary>
    public void Close() => Pass = -1;
}

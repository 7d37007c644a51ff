namespace Fretline.Game.Practice;

/// <summary>Hits and misses per measure of a play, measures counted from 1 in playing order; counting allocates nothing.</summary>
public sealed class MeasureTally
{
    private readonly int[] _hits;
    private readonly int[] _misses;

    /// <summary>A tally for a song of this many measures in playing order.</summary>
    public MeasureTally(int measures)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(measures);
        _hits = new int[measures];
        _misses = new int[measures];
    }

    /// <summary>Measures in playing order.</summary>
    public int Measures => _hits.Length;

    /// <summary>Counts a credited note of measure m (from 1); a measure outside the song is ignored.</summary>
    public void Hit(int measure)
    {
        if (measure >= 1 && measure <= _hits.Length)
            _hits[measure - 1]++;
    }

    /// <summary>Counts a missed note of measure m (from 1); a measure outside the song is ignored.</summary>
    public void Miss(int measure)
    {
        if (measure >= 1 && measure <= _misses.Length)
            _misses[measure - 1]++;
    }

    /// <summary>Credited notes of measure m (from 1).</summary>
    public int HitsOf(int measure) => _hits[measure - 1];

    /// <summary>Missed notes of measure m (from 1).</summary>
    public int MissesOf(int measure) => _misses[measure - 1];

    /// <summary>Forgets every count.</summary>
    public void Reset()
    {
        Array.Clear(_hits);
        Array.Clear(_misses);
    }
}

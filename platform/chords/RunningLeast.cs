namespace Fretline.Platform.Chords;

/// <summary>
/// For each of a fixed number of channels, the least value taken over the last stretch of time (at least
/// <c>memory</c> seconds, at most a few stretches more), kept as the least of each of a few shorter stretches, so
/// taking a value costs a handful of comparisons and allocates nothing.
/// </summary>
internal sealed class RunningLeast
{
    private const int Stretches = 4;

    private readonly float[] _least;
    private readonly double _stretchSeconds;
    private double _stretchStart = double.NegativeInfinity;
    private int _stretch;

    /// <summary>Leasts of <paramref name="channels"/> channels over about <paramref name="memory"/> seconds.</summary>
    public RunningLeast(int channels, double memory)
    {
        _least = new float[channels * Stretches];
        _stretchSeconds = memory / (Stretches - 1);
        Forget();
    }

    /// <summary>Forgets every value.</summary>
    public void Forget()
    {
        Array.Fill(_least, float.PositiveInfinity);
        _stretchStart = double.NegativeInfinity;
        _stretch = 0;
    }

    /// <summary>Moves to <paramref name="time"/> s, starting a new stretch when the current one is full; a clock that goes back, or one that has not moved on for the whole memory, forgets everything.</summary>
    public void Advance(double time)
    {
        // A clock that goes back, or a pause longer than the memory, leaves nothing to remember.
        if (time < _stretchStart || time >= _stretchStart + Stretches * _stretchSeconds)
            Forget();
        if (time < _stretchStart + _stretchSeconds)
            return;
        _stretch = (_stretch + 1) % Stretches;
        _stretchStart = time;
        for (int at = _stretch; at < _least.Length; at += Stretches)
            _least[at] = float.PositiveInfinity;
    }

    /// <summary>Takes a channel's value now and returns the channel's least over the memory, this value included.</summary>
    public float Take(int channel, float value)
    {
        var least = _least.AsSpan(channel * Stretches, Stretches);
        least[_stretch] = Math.Min(least[_stretch], value);
        float result = float.PositiveInfinity;
        foreach (float v in least)
            result = Math.Min(result, v);
        return result;
    }
}

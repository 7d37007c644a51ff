namespace Fretline.Platform.Audio;

/// <summary>A recording that produces exactly the samples of the time passed, plus a first hop ready on opening.</summary>
internal abstract class PacedRecordingStream : IRecordingStream
{
    private SampleClock _clock;
    private long _pending;

    protected PacedRecordingStream(int frequency, bool delivers)
    {
        Frequency = frequency;
        Delivers = delivers;
        _clock = new SampleClock(frequency);
        // The first hop lets a wait for the first sample succeed at once, without real time passing.
        _pending = delivers ? FirstHop(frequency) : 0;
    }

    public int Frequency { get; }

    /// <summary>False for a stream that never delivers a sample.</summary>
    protected bool Delivers { get; }

    public bool Closed { get; private set; }

    /// <summary>The samples ready on opening: 10 ms.</summary>
    public static int FirstHop(int frequency) => Math.Max(1, frequency / 100);

    public void Advance(double elapsedSeconds)
    {
        int fresh = _clock.Advance(elapsedSeconds);
        if (Delivers)
            _pending += fresh;
    }

    public int Read(Span<float> destination)
    {
        if (Closed)
            return 0;
        int count = (int)Math.Min(destination.Length, _pending);
        if (count == 0)
            return 0;
        Produce(destination[..count]);
        _pending -= count;
        return count;
    }

    public void Dispose() => Closed = true;

    /// <summary>Writes the next samples of the signal.</summary>
    protected abstract void Produce(Span<float> destination);
}

namespace Fretline.Platform.Audio;

/// <summary>Turns elapsed seconds into whole samples at a rate without drifting over a long run.</summary>
internal struct SampleClock(int rate)
{
    // Sums of frame times such as 1/60 s land a hair below the exact sample count; the slack keeps
    // 60 frames of 1/60 s at 44100 Hz at exactly 44100 samples.
    private const double Slack = 1e-6;

    private double _seconds;
    private long _samples;

    /// <summary>Samples produced so far.</summary>
    public readonly long Samples => _samples;

    /// <summary>Advances by a frame in seconds and returns the number of new whole samples.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0) || double.IsInfinity(elapsedSeconds))
            return 0;
        _seconds += elapsedSeconds;
        long total = (long)Math.Floor(_seconds * rate + Slack);
        int fresh = (int)Math.Min(int.MaxValue, total - _samples);
        _samples = total;
        return fresh;
    }
}

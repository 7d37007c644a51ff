namespace Fretline.Platform.Time;

/// <summary>Yielded by a routine to wait for background work, at most a number of seconds on the host's clock; may be kept and yielded again.</summary>
public sealed class WaitForBackground
{
    /// <summary>The work waited for.</summary>
    public IBackgroundWait? Work { get; set; }

    /// <summary>Longest wait, in seconds on the host's clock (real time, however the frames are paced).</summary>
    public double Seconds { get; set; }
}

namespace Fretline.Platform.Time;

/// <summary>Yielded by a routine to wait a number of seconds of game time; may be kept and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait, in seconds of game time; zero or less ends on the next frame.</summary>
    public float Seconds { get; set; } = seconds;
}

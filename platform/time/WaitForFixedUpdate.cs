namespace Fretline.Platform.Time;

/// <summary>Yielded by a routine to resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>The one instance; yielding it allocates nothing.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

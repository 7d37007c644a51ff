namespace Fretline.Platform.Time;

/// <summary>Allocation-free waits to yield from routines.</summary>
public static class Wait
{
    [ThreadStatic]
    private static WaitForSeconds? _shared;

    /// <summary>A wait of the given seconds of game time; the engine reads it at the yield, so one object serves every routine.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        var wait = _shared ??= new WaitForSeconds(0);
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>A wait for the next fixed step.</summary>
    public static WaitForFixedUpdate FixedStep => WaitForFixedUpdate.Instance;
}

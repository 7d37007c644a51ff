namespace Fretline.Platform.Time;

/// <summary>Allocation-free waits to yield from routines.</summary>
public static class Wait
{
    [ThreadStatic]
    private static WaitForSeconds? _shared;

    [ThreadStatic]
    private static WaitForBackground? _background;

    /// <summary>A wait of the given seconds of game time; the engine reads it at the yield, so one object serves every routine.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        var wait = _shared ??= new WaitForSeconds(0);
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>A wait for background work that ends when the work is done or after the given seconds on the host's clock, whichever comes first; the engine reads it at the yield.</summary>
    public static WaitForBackground Background(IBackgroundWait work, double seconds)
    {
        var wait = _background ??= new WaitForBackground();
        wait.Work = work;
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>A wait for the next fixed step.</summary>
    public static WaitForFixedUpdate FixedStep => WaitForFixedUpdate.Instance;
}

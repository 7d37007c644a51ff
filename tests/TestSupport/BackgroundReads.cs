using Fretline.Platform.Engine;

namespace Fretline.Tests.Support;

/// <summary>
/// What the game's headless runs do before each frame: a read a routine waits for on another thread is waited for
/// in real time, so a test takes the same frames on a busy machine (where the read may take a second) as on an
/// idle one, and a bound in frames is never spent waiting for a thread.
/// </summary>
public static class BackgroundReads
{
    // Far above any read a test makes; a read still going after it is left to the game's own bound.
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(20);

    /// <summary>Waits for the background work the engine's routines wait on, if any, and in any case lets a millisecond pass for work a component polls on its own.</summary>
    public static void Settle(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Routines.TryGetPendingBackgroundWork(out var work, out _))
            work.Wait(Longest);
        Thread.Sleep(1);
    }
}

namespace Fretline.Tests.Support;

/// <summary>What code allocates on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The bytes an action allocates on this thread, the fewest of a few runs: the runtime's counter is now and
    /// then off by a few hundred bytes, while code that really allocates does so on every run.
    /// </summary>
    public static long Fewest(Action action, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}

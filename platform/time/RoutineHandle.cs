namespace Fretline.Platform.Time;

/// <summary>Names a running routine so it can be stopped; stale handles do nothing.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    /// <summary>A handle that names no routine.</summary>
    public static readonly RoutineHandle None = new(-1, 0);
}

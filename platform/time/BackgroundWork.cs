namespace Fretline.Platform.Time;

/// <summary>Work done on another thread that a routine waits for (yield <see cref="Wait.Background"/>) and then reads its result.</summary>
public sealed class BackgroundWork<T> : IBackgroundWait
{
    private readonly Task<T> _task;

    private BackgroundWork(Task<T> task) => _task = task;

    /// <summary>Starts the work on the thread pool; it must not touch the game's objects.</summary>
    public static BackgroundWork<T> Run(Func<T> work) => new(Task.Run(work));

    public bool IsDone => _task.IsCompleted;

    /// <summary>The work's result once done; an exception it ended with is thrown again here.</summary>
    public T Result => _task.GetAwaiter().GetResult();

    /// <summary>Blocks until the work has finished or the timeout has passed; true once it has finished.</summary>
    public bool Wait(TimeSpan timeout) => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne(timeout);
}

namespace Fretline.Platform.Time;

/// <summary>Work running on another thread that a routine yields (through <see cref="Wait.Background"/>) or polls until it is done.</summary>
public class BackgroundWork<T> : IBackgroundWait
{
    private readonly CancellationTokenSource? _cancel;

    /// <summary>Work that finishes with its task; cancelling it cancels the token source.</summary>
    public BackgroundWork(Task<T> task, CancellationTokenSource? cancel = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        Task = task;
        _cancel = cancel;
    }

    /// <summary>Runs the work on the thread pool; it is handed a token that <see cref="Cancel"/> sets.</summary>
    public static BackgroundWork<T> Run(Func<CancellationToken, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        return new BackgroundWork<T>(System.Threading.Tasks.Task.Run(() => work(token), token), cancel);
    }

    /// <summary>The task doing the work.</summary>
    protected Task<T> Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>Whether the work finished without throwing or being cancelled.</summary>
    public bool Succeeded => Task.IsCompletedSuccessfully;

    /// <summary>What the work gave; only once it has <see cref="Succeeded"/>.</summary>
    public T Value => Succeeded ? Task.Result : throw new InvalidOperationException("the work has not finished well");

    /// <summary>Why the work gave nothing once done: the reason it threw, or that it was cancelled; null while running or after success.</summary>
    public string? Failure => !Task.IsCompleted || Task.IsCompletedSuccessfully
        ? null
        : Task.IsCanceled ? "it was cancelled" : Task.Exception!.GetBaseException().Message;

    /// <summary>Blocks until the work has finished or the timeout has passed; true once it has finished.</summary>
    public bool Wait(TimeSpan timeout) => ((IAsyncResult)Task).AsyncWaitHandle.WaitOne(timeout);

    /// <summary>Asks the work to stop; its result no longer matters.</summary>
    public void Cancel()
    {
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

using Fretline.Platform.Time;

namespace Fretline.Platform.Files;

/// <summary>A text being loaded in the background; a routine yields it, or polls it, until it is done.</summary>
public sealed class TextLoad : IBackgroundWait
{
    private readonly Task<TextLoadResult> _task;
    private readonly CancellationTokenSource? _cancel;

    /// <summary>A load that finishes with its task; cancelling it cancels the token source.</summary>
    public TextLoad(Task<TextLoadResult> task, CancellationTokenSource? cancel = null)
    {
        _task = task;
        _cancel = cancel;
    }

    /// <summary>A load that has already finished.</summary>
    public static TextLoad Finished(TextLoadResult result) => new(Task.FromResult(result));

    public bool IsDone => _task.IsCompleted;

    /// <summary>The result once done: a task that failed or was cancelled gives its reason as the error.</summary>
    public TextLoadResult Result => !_task.IsCompleted
        ? TextLoadResult.Failed("the load has not finished")
        : _task.IsCompletedSuccessfully
            ? _task.Result
            : TextLoadResult.Failed(_task.IsCanceled ? "the load was cancelled" : _task.Exception!.GetBaseException().Message);

    /// <summary>Blocks until the load has finished or the timeout has passed; true once it has finished.</summary>
    public bool Wait(TimeSpan timeout) => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne(timeout);

    /// <summary>Asks the load to stop; its result no longer matters.</summary>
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

using Fretline.Platform.Time;

namespace Fretline.Platform.Files;

/// <summary>A text being loaded in the background; a routine yields it, or polls it, until it is done.</summary>
public sealed class TextLoad : BackgroundWork<TextLoadResult>
{
    /// <summary>A load that finishes with its task; cancelling it cancels the token source.</summary>
    public TextLoad(Task<TextLoadResult> task, CancellationTokenSource? cancel = null)
        : base(task, cancel)
    {
    }

    /// <summary>A load that has already finished.</summary>
    public static TextLoad Finished(TextLoadResult result) => new(System.Threading.Tasks.Task.FromResult(result));

    /// <summary>The result once done: a task that failed or was cancelled gives its reason as the error.</summary>
    public TextLoadResult Result => !IsDone
        ? TextLoadResult.Failed("the load has not finished")
        : Succeeded
            ? Value
            : TextLoadResult.Failed(Task.IsCanceled ? "the load was cancelled" : Failure!);
}

namespace Fretline.Platform.Time;

/// <summary>An operation a routine can yield to wait, across frames, until it has finished.</summary>
public interface IAsyncWait
{
    /// <summary>True once the operation has finished.</summary>
    bool IsDone { get; }
}

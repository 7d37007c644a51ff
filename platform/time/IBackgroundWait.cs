namespace Fretline.Platform.Time;

/// <summary>Work done on another thread that a routine waits for; a host that runs frames faster than real time may block until it is done.</summary>
public interface IBackgroundWait : IAsyncWait
{
    /// <summary>Blocks until the work is done or the timeout has passed; true once it is done.</summary>
    bool Wait(TimeSpan timeout);
}

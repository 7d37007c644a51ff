using Fretline.Platform.Time;

namespace Fretline.Platform.Audio;

/// <summary>A question to the user whether the game may record; a routine yields it to wait for the answer.</summary>
public sealed class PermissionRequest : IAsyncWait
{
    /// <summary>True once the user has answered.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Whether the user allowed recording; false until the answer came.</summary>
    public bool Granted { get; private set; }

    internal void Answer(bool granted)
    {
        Granted = granted;
        IsDone = true;
    }
}

using Fretline.Platform.Time;

namespace Fretline.Game.SceneFlow;

/// <summary>The answer of the track chooser, given once: the chosen track's index, or none when the player cancelled. A routine yields it to wait.</summary>
public sealed class TrackAnswer : IAsyncWait
{
    public bool IsDone { get; private set; }

    /// <summary>The chosen track's index over all the file's tracks; null while open and after a cancel.</summary>
    public int? Track { get; private set; }

    /// <summary>Answers with a track; ignored once answered.</summary>
    public void Choose(int track)
    {
        if (IsDone)
            return;
        Track = track;
        IsDone = true;
    }

    /// <summary>Answers with no track; ignored once answered.</summary>
    public void Cancel() => IsDone = true;
}

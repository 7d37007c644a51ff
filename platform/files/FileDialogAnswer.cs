using Fretline.Platform.Time;

namespace Fretline.Platform.Files;

/// <summary>The answer of a file-open dialog, given once: the chosen file's path, or none when the player cancelled. A routine yields it to wait.</summary>
public sealed class FileDialogAnswer : IAsyncWait
{
    public bool IsDone { get; private set; }

    /// <summary>The chosen file's full path; null while open and after a cancel.</summary>
    public string? Path { get; private set; }

    /// <summary>True once the dialog closed without a choice.</summary>
    public bool Cancelled => IsDone && Path == null;

    /// <summary>Answers with the chosen file; ignored once answered.</summary>
    public void Choose(string path)
    {
        if (IsDone)
            return;
        Path = path;
        IsDone = true;
    }

    /// <summary>Answers with no file; ignored once answered.</summary>
    public void Cancel() => IsDone = true;
}

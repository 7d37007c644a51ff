namespace Fretline.Platform.Files;

/// <summary>A file that cannot be used, with the reason in the player's words.</summary>
public sealed class UnreadableFileException : IOException
{
    /// <summary>A refusal of the file at <paramref name="path"/> for <paramref name="reason"/>.</summary>
    public UnreadableFileException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    /// <summary>The path as it was given.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong with the file, without its name ("it is empty").</summary>
    public string Reason { get; }

    /// <summary>Whether there is nothing at the path: no such file, or a file where a folder of the path should be.</summary>
    public bool Missing { get; init; }
}

namespace Fretline.Platform.Files;

/// <summary>What a file-open dialog is asked for: its title, the folder it starts in (empty: the platform's default) and the file name extensions it offers ("json", "gp5"; none: every file).</summary>
public readonly record struct FileDialogRequest(string Title, string StartDirectory, IReadOnlyList<string> Extensions)
{
    /// <summary>A request for the files of one extension ("json"; empty: every file).</summary>
    public FileDialogRequest(string title, string startDirectory, string extension)
        : this(title, startDirectory, extension.Length == 0 ? [] : [extension])
    {
    }

    /// <summary>The extensions without their dots; none when every file is offered.</summary>
    public IReadOnlyList<string> Bare => [.. (Extensions ?? []).Select(static e => e.TrimStart('.')).Where(static e => e.Length > 0)];

    // Two requests for the same files are the same request, whichever lists hold the extensions.
    public bool Equals(FileDialogRequest other) =>
        Title == other.Title && StartDirectory == other.StartDirectory && Bare.SequenceEqual(other.Bare, StringComparer.OrdinalIgnoreCase);

    public override int GetHashCode() => HashCode.Combine(Title, StartDirectory, Bare.Count);
}

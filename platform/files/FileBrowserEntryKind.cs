namespace Fretline.Platform.Files;

/// <summary>What a line of the file browser stands for.</summary>
public enum FileBrowserEntryKind
{
    /// <summary>The folder above ("..").</summary>
    Parent,

    Folder,

    File,
}

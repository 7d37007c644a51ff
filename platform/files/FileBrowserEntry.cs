namespace Fretline.Platform.Files;

/// <summary>A line of the file browser: its caption, the full path it leads to and what it is.</summary>
public readonly record struct FileBrowserEntry(string Caption, string Path, FileBrowserEntryKind Kind);

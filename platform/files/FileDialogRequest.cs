namespace Fretline.Platform.Files;

/// <summary>What a file-open dialog is asked for: its title, the folder it starts in (empty: the platform's default) and the one extension it offers ("json").</summary>
public readonly record struct FileDialogRequest(string Title, string StartDirectory, string Extension);

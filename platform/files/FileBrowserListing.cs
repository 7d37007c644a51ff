using Fretline.Platform.Ui;

namespace Fretline.Platform.Files;

/// <summary>What the file browser lists in a folder: "..", then folders, then files of one extension, each by name without hidden ones, with unique captions.</summary>
public static class FileBrowserListing
{
    /// <summary>Fills <paramref name="entries"/> with the lines of a folder and gives the message to show with them, or "" when there is none.</summary>
    public static string Read(string folder, string extension, List<FileBrowserEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        entries.Clear();
        var parent = Directory.GetParent(folder);
        if (parent != null)
            entries.Add(new FileBrowserEntry(FileBrowser.ParentCaption, parent.FullName, FileBrowserEntryKind.Parent));
        try
        {
            var info = new DirectoryInfo(folder);
            var folders = info.EnumerateDirectories()
                .Where(static d => !d.Name.StartsWith('.'))
                .OrderBy(static d => d.Name, StringComparer.OrdinalIgnoreCase)
                .ToList();
            var files = info.EnumerateFiles()
                .Where(f => !f.Name.StartsWith('.') && (extension.Length == 0 || f.Extension.Equals("." + extension, StringComparison.OrdinalIgnoreCase)))
                .OrderBy(static f => f.Name, StringComparer.OrdinalIgnoreCase)
                .ToList();
            // A name may hold a line break, a terminal's escape or a turn of direction: it is shown, and clicked by a script, escaped.
            var captions = FileBrowserCaptions.For([.. folders.Select(static d => EscapedText.Escape(d.Name)), .. files.Select(static f => EscapedText.Escape(f.Name))]);
            for (var i = 0; i < folders.Count; i++)
                entries.Add(new FileBrowserEntry(captions[i] + "/", folders[i].FullName, FileBrowserEntryKind.Folder));
            for (var i = 0; i < files.Count; i++)
                entries.Add(new FileBrowserEntry(captions[folders.Count + i], files[i].FullName, FileBrowserEntryKind.File));
            if (folders.Count + files.Count == 0)
                return extension.Length > 0 ? $"No folders or .{extension} files here" : "This folder is empty";
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            var reason = e is IOException io and not DirectoryNotFoundException ? LocalFile.Describe(io) : e is DirectoryNotFoundException ? "it is no longer there" : "there is no permission to look inside it";
            return $"This folder cannot be read: {reason}";
        }
    }

    /// <summary>The folder itself if it is there, else the nearest folder above it that is; the root when none is.</summary>
    public static string NearestExisting(string folder)
    {
        for (var at = new DirectoryInfo(folder); at != null; at = at.Parent)
        {
            if (at.Exists)
                return at.FullName;
        }
        return Path.GetPathRoot(Path.GetFullPath(folder)) ?? "/";
    }
}

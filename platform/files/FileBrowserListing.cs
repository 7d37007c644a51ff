using Fretline.Platform.Ui;

namespace Fretline.Platform.Files;

/// <summary>What the file browser lists in a folder: "..", then folders, then files of the extensions asked for, each by name without hidden ones, with unique captions.</summary>
public static class FileBrowserListing
{
    /// <summary>Fills <paramref name="entries"/> with the lines of a folder, files of the extensions given without their dots (none: every file), and gives the message to show with them, or "" when there is none.</summary>
    public static string Read(string folder, IReadOnlyList<string> extensions, List<FileBrowserEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(extensions);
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
                .Where(f => !f.Name.StartsWith('.') && Offered(f.Extension, extensions))
                .OrderBy(static f => f.Name, StringComparer.OrdinalIgnoreCase)
                .ToList();
            // A name may hold a line break, a terminal's escape or a turn of direction: it is shown, and clicked by a script, escaped.
            var captions = FileBrowserCaptions.For([.. folders.Select(static d => EscapedText.Escape(d.Name)), .. files.Select(static f => EscapedText.Escape(f.Name))]);
            for (var i = 0; i < folders.Count; i++)
                entries.Add(new FileBrowserEntry(captions[i] + "/", folders[i].FullName, FileBrowserEntryKind.Folder));
            for (var i = 0; i < files.Count; i++)
                entries.Add(new FileBrowserEntry(captions[folders.Count + i], files[i].FullName, FileBrowserEntryKind.File));
            if (folders.Count + files.Count == 0)
                return extensions.Count switch
                {
                    0 => "This folder is empty",
                    1 => $"No folders or .{extensions[0]} files here",
                    _ => "No folders or files of these kinds here",
                };
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            var reason = e is IOException io and not DirectoryNotFoundException ? LocalFile.Describe(io) : e is DirectoryNotFoundException ? "it is no longer there" : "there is no permission to look inside it";
            return $"This folder cannot be read: {reason}";
        }
    }

    private static bool Offered(string extension, IReadOnlyList<string> extensions)
    {
        if (extensions.Count == 0)
            return true;
        foreach (var offered in extensions)
        {
            if (extension.Length == offered.Length + 1 && extension.EndsWith(offered, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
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

using System.Diagnostics;
using System.Text;

namespace Fretline.Platform.Files;

/// <summary>The user's configuration folder and the small text files kept in it between runs.</summary>
public static class ConfigFiles
{
    /// <summary>The largest file read back, in bytes; anything longer is not a settings file.</summary>
    public const int MaxLength = 64 * 1024;

    /// <summary>What is added to a file's name when a file that could not be used is moved aside.</summary>
    public const string AsideSuffix = ".bad";

    private const string AppFolder = "fretline";
    private const string TemporarySuffix = ".tmp";

    /// <summary>Fretline's folder in the user's configuration folder: $XDG_CONFIG_HOME/fretline, else ~/.config/fretline; null without a home folder.</summary>
    public static string? DefaultFolder() =>
        FolderFor(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for a value of XDG_CONFIG_HOME and a home folder; a relative XDG_CONFIG_HOME is ignored, as the convention asks.</summary>
    public static string? FolderFor(string? configHome, string? home) => Under(configHome, home, Path.Combine(".config", AppFolder));

    /// <summary>Fretline's folder in the user's data folder, for what it keeps that is no setting (the songs opened, the history of plays): $XDG_DATA_HOME/fretline, else ~/.local/share/fretline; null without a home folder.</summary>
    public static string? DataFolder() =>
        DataFolderFor(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for a value of XDG_DATA_HOME and a home folder; a relative XDG_DATA_HOME is ignored, as the convention asks.</summary>
    public static string? DataFolderFor(string? dataHome, string? home) => Under(dataHome, home, Path.Combine(".local", "share", AppFolder));

    // Fretline's folder under a rooted XDG base folder, else at a place below the home folder.
    private static string? Under(string? xdgHome, string? home, string belowHome)
    {
        if (!string.IsNullOrEmpty(xdgHome) && Path.IsPathRooted(xdgHome))
            return Path.Combine(xdgHome, AppFolder);
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return Path.Combine(home, belowHome);
        return null;
    }

    /// <summary>Reads a whole settings file: true with its text, true with null when there is none, false with the reason when it cannot be used (not a regular file, empty, longer than <see cref="MaxLength"/>, not UTF-8 text).</summary>
    /// <remarks>A link is followed; a pipe or a device, directly or through a link, is refused without being read or waited on.</remarks>
    public static bool TryRead(string path, out string? text, out string? error)
    {
        text = null;
        error = null;
        try
        {
            text = LocalFile.ReadAllText(path, MaxLength);
            return true;
        }
        catch (UnreadableFileException e) when (e.Missing)
        {
            return true;
        }
        catch (UnreadableFileException e)
        {
            error = e.Reason;
            return false;
        }
    }

    /// <summary>The file that a write to <paramref name="path"/> replaces: the final target of a link that leads to a regular file or to nothing yet, else the path itself.</summary>
    public static string WriteTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (new FileInfo(full).LinkTarget == null)
                return full;
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            // A link to a device, a pipe or a folder is not written through: the link itself is replaced.
            if (target == null || Directory.Exists(target.FullName) || LocalFile.IsSpecial(target.FullName))
                return full;
            return target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }

    /// <summary>Moves the file that a write to <paramref name="path"/> would replace aside, as its name and <see cref="AsideSuffix"/>, replacing an older one; false with the reason when it cannot (a folder is never moved).</summary>
    public static bool MoveAside(string path, out string aside, out string? error)
    {
        var target = WriteTarget(path);
        aside = target + AsideSuffix;
        error = null;
        try
        {
            if (Directory.Exists(target) && new FileInfo(target).LinkTarget == null)
            {
                error = "it is a folder";
                return false;
            }
            File.Move(target, aside, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is UnauthorizedAccessException ? "permission to rename it was refused" : LocalFile.Describe((IOException)e);
            return false;
        }
    }

    /// <summary>Removes the temporary files that writes of <paramref name="path"/> by runs that have ended left beside its file, and gives their names.</summary>
    /// <remarks>A run killed between writing the new text and renaming it over the old leaves its temporary file; one of a run still going is left alone.</remarks>
    public static IReadOnlyList<string> RemoveStaleTemporaries(string path)
    {
        var target = WriteTarget(path);
        var removed = new List<string>();
        var folder = Path.GetDirectoryName(target);
        if (folder == null || !Directory.Exists(folder))
            return removed;
        var prefix = TemporaryPrefix(target);
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                var pid = Path.GetFileName(file).AsSpan(prefix.Length, Path.GetFileName(file).Length - prefix.Length - TemporarySuffix.Length);
                if (!int.TryParse(pid, out var id) || IsRunning(id))
                    continue;
                File.Delete(file);
                removed.Add(Path.GetFileName(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be listed or removed stays; it holds nothing the settings need.
        }
        return removed;
    }

    /// <summary>Replaces a file's text in one step, making its folder: the text goes to a new file beside it, which is then renamed over it, so a reader sees the old text or the new, never a part. A link to a file is written through to the file. False with the reason when it cannot.</summary>
    public static bool WriteAtomically(string path, string text, out string? error)
    {
        error = null;
        string? temporary = null;
        try
        {
            var target = WriteTarget(path);
            var folder = Path.GetDirectoryName(target) ?? throw new IOException($"\"{path}\" has no folder");
            Directory.CreateDirectory(folder);
            temporary = Path.Combine(folder, $"{TemporaryPrefix(target)}{Environment.ProcessId}{TemporarySuffix}");
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                // On the disk before the rename, so a crash cannot leave an empty file in its place.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            temporary = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e is IOException io ? LocalFile.Describe(io) : e.Message;
            return false;
        }
        finally
        {
            if (temporary != null)
                TryDelete(temporary);
        }
    }

    private static string TemporaryPrefix(string target) => $".{Path.GetFileName(target)}.";

    private static bool IsRunning(int id)
    {
        if (id == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The half-written file stays behind; the next run removes it.
        }
    }
}

using System.Text;

namespace Fretline.Platform.Files;

/// <summary>The user's configuration folder and the small text files kept in it between runs.</summary>
public static class ConfigFiles
{
    /// <summary>The largest file read back, in bytes; anything longer is not a settings file.</summary>
    public const int MaxLength = 64 * 1024;

    private const string AppFolder = "fretline";

    /// <summary>Fretline's folder in the user's configuration folder: $XDG_CONFIG_HOME/fretline, else ~/.config/fretline; null without a home folder.</summary>
    public static string? DefaultFolder() =>
        FolderFor(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for a value of XDG_CONFIG_HOME and a home folder; a relative XDG_CONFIG_HOME is ignored, as the convention asks.</summary>
    public static string? FolderFor(string? configHome, string? home) => Under(configHome, home, Path.Combine(".config", AppFolder));

    /// <summary>Fretline's folder in the user's data folder, where the history of plays is kept: $XDG_DATA_HOME/fretline, else ~/.local/share/fretline; null without a home folder.</summary>
    public static string? DefaultDataFolder() =>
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

    /// <summary>Reads a whole UTF-8 text file: true with its text, true with null when there is none, false with the reason when it cannot be read.</summary>
    public static bool TryRead(string path, out string? text, out string? error)
    {
        text = null;
        error = null;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path))
                {
                    error = "it is a folder";
                    return false;
                }
                return true;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxLength)
            {
                error = $"it is {stream.Length} bytes long, more than {MaxLength}";
                return false;
            }
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
            text = reader.ReadToEnd();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or NotSupportedException or ArgumentException)
        {
            error = e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message;
            text = null;
            return false;
        }
    }

    /// <summary>Replaces a file's text in one step, making its folder: the text goes to a new file beside it, which is then renamed over it, so a reader sees the old text or the new, never a part. False with the reason when it cannot.</summary>
    public static bool WriteAtomically(string path, string text, out string? error)
    {
        error = null;
        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? throw new IOException($"\"{path}\" has no folder");
            Directory.CreateDirectory(folder);
            temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                // On the disk before the rename, so a crash cannot leave an empty file in its place.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            temporary = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (temporary != null)
                TryDelete(temporary);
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
            // The half-written file stays behind; the next write replaces it.
        }
    }
}

using System.Globalization;

namespace Fretline.Platform.Files;

/// <summary>Opens files that the player names, refusing what is not a regular file with something in it, so a device or a pipe is never read without end.</summary>
public static class LocalFile
{
    private const string NoSuchFile = "there is no such file";
    private const string NotAFile = "this is a folder, not a file";
    private const string Empty = "the file is empty";
    private const string NotAFolderOnThePath = "a part of its path is a file, not a folder";
    private const int MaxNameBytes = 255;
    private const int MaxPathBytes = 4096;

    /// <summary>Opens a regular file for reading; throws <see cref="UnreadableFileException"/> with the reason when it cannot be used.</summary>
    /// <remarks>
    /// Opening a pipe waits for a writer, and a name checked before it is opened may be swapped for a pipe in
    /// between, so on Linux the file is opened without waiting and then what was opened is checked.
    /// </remarks>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0'))
            throw new UnreadableFileException(path, "this is not a usable file name");
        return UnixFile.Available ? OpenChecked(path) : OpenByName(path);
    }

    private static FileStream OpenChecked(string path)
    {
        var handle = UnixFile.OpenForReading(path, out var error)
            ?? throw new UnreadableFileException(path, OpenFailure(path, error)) { Missing = error is UnixFile.NoSuchFile or UnixFile.NotAFolder };
        try
        {
            if (!UnixFile.Describe(handle, out var type, out var length, out error))
                throw new UnreadableFileException(path, $"it could not be read ({UnixFile.Message(error)})");
            var refusal = type switch
            {
                UnixFile.Regular => length == 0 ? Empty : null,
                UnixFile.Folder => NotAFile,
                UnixFile.Pipe => "it is a pipe, not a file",
                UnixFile.Socket => "it is a socket, not a file",
                _ => "it is a device, not a file",
            };
            if (refusal != null)
                throw new UnreadableFileException(path, refusal);
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether the path, links followed, is a pipe, a socket or a device rather than a file or a folder; false when nothing is there or it cannot be told.</summary>
    public static bool IsSpecial(string path)
    {
        if (!UnixFile.Available)
            return false;
        using var handle = UnixFile.OpenForReading(path, out var error);
        if (handle == null)
            return error == UnixFile.NoDevice;
        return UnixFile.Describe(handle, out var type, out _, out _) && type is not (UnixFile.Regular or UnixFile.Folder);
    }

    // Where the system cannot say what a file is before it is opened, the name is judged first.
    private static FileStream OpenByName(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A link is judged by what it finally leads to: a link to a pipe would wait as the pipe does.
            if (info.LinkTarget != null)
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (Directory.Exists(path))
                throw new UnreadableFileException(path, NotAFile);
            if (!info.Exists)
                throw new UnreadableFileException(path, NoSuchFile) { Missing = true };
            if (info.Length == 0)
                throw new UnreadableFileException(path, Empty);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        }
        catch (Exception e) when (e is not UnreadableFileException and (IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException))
        {
            throw new UnreadableFileException(path, Reason(e), e) { Missing = e is FileNotFoundException or DirectoryNotFoundException };
        }
    }

    private static string OpenFailure(string path, int error) => error switch
    {
        UnixFile.PermissionDenied or UnixFile.NotPermitted => Unsearchable(path) is { } folder
            ? $"there is no permission to look inside the folder {folder}, which holds it"
            : "there is no permission to read it",
        UnixFile.NameTooLong => TooLong(path),
        UnixFile.NoSuchFile => NoSuchFile,
        UnixFile.NotAFolder => NotAFolderOnThePath,
        UnixFile.TooManyLinks => "it is a link that leads round in a circle, or through too many links",
        UnixFile.NoDevice => "it is a socket, or a device that is not there, not a file",
        _ => $"it could not be opened ({UnixFile.Message(error)})",
    };

    // The first folder on the way to the file that this process may not look inside, or null.
    private static string? Unsearchable(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        var chain = new Stack<string>();
        for (var at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            chain.Push(at);
        foreach (var at in chain)
        {
            if (!UnixFile.CanSearch(at))
                return at;
        }
        return null;
    }

    private static string TooLong(string path)
    {
        foreach (var name in path.Split('/'))
        {
            var bytes = System.Text.Encoding.UTF8.GetByteCount(name);
            if (bytes > MaxNameBytes)
                return $"the name \"{name[..20]}…\" is {bytes} bytes long, more than the {MaxNameBytes} a file name may have";
        }
        return $"the path is longer than the {MaxPathBytes} bytes a path may have";
    }

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes; throws <see cref="UnreadableFileException"/> when it cannot be used or is larger.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes)
            throw new UnreadableFileException(path, TooLarge(length, maxBytes));
        var bytes = new byte[length];
        try
        {
            // A file that shrank while it was read ends where its bytes end.
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (IOException e)
        {
            throw new UnreadableFileException(path, Reason(e), e);
        }
    }

    /// <summary>The text of a regular UTF-8 file of at most <paramref name="maxBytes"/> bytes (one byte order mark allowed); throws <see cref="UnreadableFileException"/> when it cannot be used, is larger or is not UTF-8.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        if (!Utf8Text.TryDecode(ReadAllBytes(path, maxBytes), out var text, out var error))
            throw new UnreadableFileException(path, error);
        return text;
    }

    // Sizes rounded to the same figure would read as no excess at all: then the bytes are counted.
    private static string TooLarge(long length, long maxBytes) => Size(length) != Size(maxBytes)
        ? $"the file is {Size(length)}, more than the {Size(maxBytes)} it may have"
        : string.Create(CultureInfo.InvariantCulture, $"the file is {length:N0} bytes, more than the {maxBytes:N0} ({Size(maxBytes)}) it may have");

    /// <summary>A size in bytes for people: "512 bytes", "88 KB", "64 MB", "1.2 GB" (1 KB is 1024 bytes).</summary>
    public static string Size(long bytes)
    {
        string[] units = ["bytes", "KB", "MB", "GB", "TB"];
        double value = bytes;
        int unit = 0;
        while (value >= 1024 && unit < units.Length - 1)
        {
            value /= 1024;
            unit++;
        }
        var format = unit == 0 || value >= 10 ? "0" : "0.#";
        return value.ToString(format, CultureInfo.InvariantCulture) + " " + units[unit];
    }

    /// <summary>What went wrong in reading a file, in the player's words rather than the runtime's.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => NoSuchFile,
        UnauthorizedAccessException => "permission to read it was refused",
        PathTooLongException => "the path is too long",
        ArgumentException or NotSupportedException => "this is not a usable file name",
        IOException io => "it could not be read (" + Describe(io) + ")",
        _ => e.Message,
    };

    /// <summary>The system's reason for a failed read or write ("No space left on device"), without the path that the runtime appends.</summary>
    public static string Describe(IOException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message;
        var cut = message.IndexOf(" : '", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
    }
}

using System.Globalization;

namespace Fretline.Platform.Files;

/// <summary>Opens files that the player names, refusing what is not a regular file with something in it, so a device or a pipe is never read without end.</summary>
public static class LocalFile
{
    /// <summary>Opens a regular file for reading; throws <see cref="UnreadableFileException"/> with the reason when it cannot be used.</summary>
    /// <remarks>Devices and pipes report no length, and opening a pipe waits for a writer, so a file that reports none is refused before it is opened.</remarks>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            // A link is judged by what it finally leads to: a link to a pipe would wait as the pipe does.
            if (info.LinkTarget != null)
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (Directory.Exists(path))
                throw new UnreadableFileException(path, "this is a folder, not a file");
            if (!info.Exists)
                throw new UnreadableFileException(path, "there is no such file");
            if (info.Length == 0)
                throw new UnreadableFileException(path, "there is nothing to read: the file is empty, or it is a device or a pipe rather than a file");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        }
        catch (Exception e) when (e is not UnreadableFileException and (IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException))
        {
            throw new UnreadableFileException(path, Reason(e), e);
        }
    }

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes; throws <see cref="UnreadableFileException"/> when it cannot be used or is larger.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes)
            throw new UnreadableFileException(path, $"the file is {Size(length)}, more than the {Size(maxBytes)} it may have");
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
        FileNotFoundException or DirectoryNotFoundException => "there is no such file",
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

using System.Globalization;
using System.Text;

namespace Fretline.Platform.Files;

/// <summary>Loads file: addresses as text on a background thread, reading at most <see cref="MaxBytes"/>; UTF-8 unless the file starts with a byte order mark.</summary>
public sealed class FileTextLoader : ITextLoader
{
    /// <summary>The most a load reads unless told otherwise, in bytes (4 MiB, far beyond any song).</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>Longest file read, in bytes; a longer one is refused rather than read in part.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    public TextLoad Load(string address)
    {
        if (!FileAddress.TryToPath(address, out var path, out var error))
            return TextLoad.Finished(TextLoadResult.Failed(error));
        var cancel = new CancellationTokenSource();
        var max = MaxBytes;
        var task = Task.Run(() => Read(path, max, cancel.Token), cancel.Token);
        return new TextLoad(task, cancel);
    }

    /// <summary>Reads a file as text, at most a number of bytes; every failure comes back as its reason.</summary>
    public static TextLoadResult Read(string path, int maxBytes, CancellationToken cancel = default)
    {
        try
        {
            if (Directory.Exists(path))
                return TextLoadResult.Failed($"{path} is a folder, not a file");
            if (!File.Exists(path))
                return TextLoadResult.Failed($"there is no file {path}");
            // The length is checked first and the read is capped as well: a file can grow, and devices report no length.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.CanSeek && stream.Length > maxBytes)
                return TooLarge(path, $"is {Size(stream.Length)}", maxBytes);
            var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek ? stream.Length + 1 : maxBytes + 1L)];
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                filled += read;
            }
            if (filled > maxBytes)
                return TooLarge(path, $"holds more than {Size(maxBytes)}", maxBytes);
            using var reader = new StreamReader(new MemoryStream(buffer, 0, filled), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return TextLoadResult.Loaded(reader.ReadToEnd());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return TextLoadResult.Failed($"cannot read {path}: {e.Message}");
        }
    }

    private static TextLoadResult TooLarge(string path, string size, int maxBytes) =>
        TextLoadResult.Failed($"{path} {size}: too large to read (at most {Size(maxBytes)})");

    private static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
    };
}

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
            // The length is checked first and the read is capped as well: a file can grow while it is read.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.CanSeek && stream.Length > maxBytes)
                return TooLarge(path, $"is {Size(stream.Length)}", maxBytes);
            // Devices may report a length of 0 and never end, so the read goes on until the end or just past the bound.
            var gathered = new MemoryStream(stream.CanSeek ? (int)Math.Min(stream.Length + 1, maxBytes + 1L) : 4096);
            var chunk = new byte[16 * 1024];
            int read;
            while (gathered.Length <= maxBytes && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - gathered.Length))) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                gathered.Write(chunk, 0, read);
            }
            if (gathered.Length > maxBytes)
                return TooLarge(path, $"holds more than {Size(maxBytes)}", maxBytes);
            gathered.Position = 0;
            using var reader = new StreamReader(gathered, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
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

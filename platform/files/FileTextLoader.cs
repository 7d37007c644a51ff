using System.Text;

namespace Fretline.Platform.Files;

/// <summary>Loads file: addresses as text on a background thread: regular files of at most <see cref="MaxBytes"/>, UTF-8 unless the file starts with a byte order mark.</summary>
public sealed class FileTextLoader : ITextLoader
{
    /// <summary>The most a load reads unless told otherwise, in bytes.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>Longest file read, in bytes; a longer one is refused rather than read in part.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public TextLoad Load(string address)
    {
        if (!FileAddress.TryToPath(address, out var path, out var error))
            return TextLoad.Finished(TextLoadResult.Failed(error));
        var cancel = new CancellationTokenSource();
        var max = MaxBytes;
        var task = Task.Run(() => Read(path, max), cancel.Token);
        return new TextLoad(task, cancel);
    }

    /// <summary>Reads a regular file as text, at most a number of bytes; every failure comes back as its reason.</summary>
    public static TextLoadResult Read(string path, long maxBytes)
    {
        try
        {
            var bytes = LocalFile.ReadAllBytes(path, maxBytes);
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return TextLoadResult.Loaded(reader.ReadToEnd());
        }
        catch (UnreadableFileException e)
        {
            return TextLoadResult.Failed(e.Message);
        }
    }
}

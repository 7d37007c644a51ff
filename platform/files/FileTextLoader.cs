namespace Fretline.Platform.Files;

/// <summary>Loads file: addresses as text on a background thread: regular UTF-8 files of at most <see cref="MaxBytes"/>, as <see cref="Utf8Text"/> reads them.</summary>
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

    /// <summary>Reads a regular UTF-8 file as text, at most a number of bytes; every failure comes back as its reason.</summary>
    public static TextLoadResult Read(string path, long maxBytes)
    {
        try
        {
            return TextLoadResult.Loaded(LocalFile.ReadAllText(path, maxBytes));
        }
        catch (UnreadableFileException e)
        {
            return TextLoadResult.Failed(e.Message);
        }
    }
}

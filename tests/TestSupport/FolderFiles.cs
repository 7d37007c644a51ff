namespace Fretline.Tests.Support;

/// <summary>Files a test writes into a folder of its own.</summary>
public static class FolderFiles
{
    /// <summary>Writes the bytes to the file at a path relative to the folder, making the folders on the way; returns the file's full path.</summary>
    public static string Write(string folder, string relative, byte[] bytes)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Writes the text (UTF-8, no byte order mark) to the file at a path relative to the folder, making the folders on the way; returns the file's full path.</summary>
    public static string Write(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}

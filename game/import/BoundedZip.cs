using System.Globalization;
using System.IO.Compression;

namespace Fretline.Game.Import;

/// <summary>Reads entries of a zip file, each cut off at a limit however large its header says it is, so a file that expands without bound costs no more than the limit.</summary>
internal static class BoundedZip
{
    /// <summary>The most bytes one entry may expand to.</summary>
    public const int MaxEntryBytes = 64 << 20;

    /// <summary>Whether the bytes begin as a zip file does.</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes) => bytes.StartsWith("PK\x03\x04"u8);

    /// <summary>Opens the zip file in the bytes; throws <see cref="SongFormatException"/> when it is no zip file.</summary>
    public static ZipArchive Open(byte[] bytes)
    {
        try
        {
            return new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new SongFormatException($"the zip container is damaged ({e.Message})", e);
        }
    }

    /// <summary>The entry of that name (letter case ignored), or null.</summary>
    public static ZipArchiveEntry? Find(ZipArchive zip, string name) =>
        zip.Entries.FirstOrDefault(e => string.Equals(e.FullName, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The whole of an entry, expanded; throws <see cref="SongFormatException"/> when it is damaged or expands past <see cref="MaxEntryBytes"/>.</summary>
    public static MemoryStream Read(ZipArchiveEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            using var input = entry.Open();
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxEntryBytes)
                    throw new SongFormatException(string.Create(CultureInfo.InvariantCulture,
                        $"\"{entry.FullName}\" in the zip container expands past {MaxEntryBytes >> 20} MB"));
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException e)
        {
            throw new SongFormatException($"\"{entry.FullName}\" in the zip container is damaged ({e.Message})", e);
        }
        output.Position = 0;
        return output;
    }
}

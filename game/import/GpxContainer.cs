using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Fretline.Game.Import;

/// <summary>Opens the version 6 container: a small file system of 4096-byte sectors, compressed as a whole or not, holding the score document "score.gpif".</summary>
internal static class GpxContainer
{
    private const int Sector = 0x1000;

    /// <summary>Whether the bytes begin as the container does, compressed or not.</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes) => bytes.StartsWith("BCFZ"u8) || bytes.StartsWith("BCFS"u8);

    /// <summary>The score document in the container; throws <see cref="SongFormatException"/> when it is damaged or holds none.</summary>
    public static MemoryStream Score(byte[] bytes)
    {
        var data = bytes.AsSpan().StartsWith("BCFZ"u8) ? Bcfz.Expand(bytes, BoundedZip.MaxEntryBytes) : bytes;
        if (!data.AsSpan().StartsWith("BCFS"u8))
            throw new SongFormatException("the container's file system is damaged: it does not begin with \"BCFS\"");
        var files = data.AsSpan(4);
        for (var offset = Sector; offset + 0x94 <= files.Length; offset += Sector)
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(files[offset..]) != 2)
                continue;
            var name = files.Slice(offset + 4, 127);
            var end = name.IndexOf((byte)0);
            if (!Encoding.ASCII.GetString(end < 0 ? name : name[..end]).Equals("score.gpif", StringComparison.Ordinal))
                continue;
            return Gather(files, offset);
        }
        throw new SongFormatException("the container holds no score document (score.gpif)");
    }

    // A file's entry gives its size and, from offset 0x94, the sectors that hold it, ending with 0.
    private static MemoryStream Gather(ReadOnlySpan<byte> files, int entry)
    {
        var size = BinaryPrimitives.ReadInt32LittleEndian(files[(entry + 0x8C)..]);
        if (size < 0 || size > files.Length)
            throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the score document claims {size} bytes, more than the container holds"));
        var output = new MemoryStream(size);
        for (var at = entry + 0x94; at + 4 <= files.Length && output.Length < size; at += 4)
        {
            var block = BinaryPrimitives.ReadInt32LittleEndian(files[at..]);
            if (block == 0)
                break;
            if (block < 0 || (long)block * Sector + Sector > files.Length)
                throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the score document's sector {block} lies past the end of the container"));
            var take = (int)Math.Min(Sector, size - output.Length);
            output.Write(files.Slice(block * Sector, take));
        }
        if (output.Length < size)
            throw new SongFormatException("the score document's sectors end before its size");
        output.Position = 0;
        return output;
    }
}

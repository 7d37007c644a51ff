using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Fretline.Game.Import;

/// <summary>Reads little-endian values from a file's bytes, failing with the place and the reason when the file ends or a length or count cannot be true.</summary>
/// <remarks>Every length and count is checked against the bytes that are really left, so a header that claims billions costs nothing.</remarks>
internal sealed class ByteReader(byte[] bytes)
{
    private readonly byte[] _bytes = bytes;

    /// <summary>The offset of the next byte.</summary>
    public int Position { get; private set; }

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => _bytes.Length - Position;

    /// <summary>What is being read, named in failures ("track 2").</summary>
    public string Context { get; set; } = "the header";

    public byte Byte() => Take(1)[0];

    public sbyte SignedByte() => (sbyte)Take(1)[0];

    public bool Bool() => Take(1)[0] != 0;

    public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public void Skip(int count) => Take(count);

    /// <summary>A count read as a 32-bit integer, refused when it is negative, above <paramref name="max"/>, or more than the bytes left could hold at <paramref name="minBytesEach"/> bytes an item.</summary>
    public int Count(string what, int minBytesEach, int max = int.MaxValue)
    {
        var at = Position;
        var count = Int();
        if (count < 0 || count > max || (long)count * minBytesEach > Remaining)
            throw Fail(at, $"{what} is {count.ToString(CultureInfo.InvariantCulture)}, which the {Remaining.ToString(CultureInfo.InvariantCulture)} bytes left cannot hold");
        return count;
    }

    /// <summary>Text of a 32-bit length and its bytes.</summary>
    public string IntSizeString()
    {
        var at = Position;
        var length = Int();
        return Text(at, length, length);
    }

    /// <summary>Text of a one-byte length in a field of <paramref name="size"/> bytes after it.</summary>
    public string ByteSizeString(int size)
    {
        var at = Position;
        var length = Byte();
        return Text(at, Math.Min(length, size), size);
    }

    /// <summary>Text in a block of a 32-bit size, whose first byte is the text's length.</summary>
    public string IntByteSizeString()
    {
        var at = Position;
        var size = Int();
        if (size == 0)
            return "";
        if (size < 0 || size > Remaining)
            throw Fail(at, $"a text of {size.ToString(CultureInfo.InvariantCulture)} bytes runs past the end of the file");
        var length = Byte();
        return Text(at, length, size - 1);
    }

    /// <summary>A failure at an offset of the file, naming what was being read.</summary>
    public SongFormatException Fail(int at, string reason) =>
        new($"{reason} (at byte {at.ToString(CultureInfo.InvariantCulture)}, in {Context})");

    private string Text(int at, int length, int size)
    {
        if (size < 0 || size > Remaining)
            throw Fail(at, $"a text of {size.ToString(CultureInfo.InvariantCulture)} bytes runs past the end of the file");
        var span = Take(size);
        // The tab editors wrote Western European text in one byte a character.
        return Encoding.Latin1.GetString(span[..Math.Clamp(length, 0, size)]);
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw Fail(Position, "the file ends too early");
        var span = _bytes.AsSpan(Position, count);
        Position += count;
        return span;
    }
}

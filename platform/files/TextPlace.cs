using System.Text;

namespace Fretline.Platform.Files;

/// <summary>Turns an offset into a text into a one-based line and position, for messages that point into a file.</summary>
public static class TextPlace
{
    /// <summary>The line and byte position of a byte offset.</summary>
    public static (int Line, int Position) Of(ReadOnlySpan<byte> text, int offset) => Of(text, offset, (byte)'\n');

    /// <summary>The line and character position of a character offset.</summary>
    public static (int Line, int Position) Of(ReadOnlySpan<char> text, int offset) => Of(text, offset, '\n');

    /// <summary>The offset of the first byte that does not begin a valid UTF-8 sequence.</summary>
    public static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length && Rune.DecodeFromUtf8(bytes[offset..], out _, out var used) == System.Buffers.OperationStatus.Done)
            offset += used;
        return offset;
    }

    private static (int Line, int Position) Of<T>(ReadOnlySpan<T> text, int offset, T newline) where T : IEquatable<T>
    {
        var before = text[..Math.Min(offset, text.Length)];
        var lineStart = before.LastIndexOf(newline) + 1;
        return (before.Count(newline) + 1, offset - lineStart + 1);
    }
}

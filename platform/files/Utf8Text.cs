using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Fretline.Platform.Files;

/// <summary>The one way the game reads a text file: UTF-8, with or without one byte order mark; anything else is refused with the reason.</summary>
public static class Utf8Text
{
    private static readonly byte[] Utf32Little = [0xFF, 0xFE, 0, 0];
    private static readonly byte[] Utf32Big = [0, 0, 0xFE, 0xFF];
    private static readonly byte[] Utf16Little = [0xFF, 0xFE];
    private static readonly byte[] Utf16Big = [0xFE, 0xFF];

    /// <summary>The text of the bytes, or false with the reason in the player's words ("it is UTF-16 text: …").</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? error)
    {
        text = null;
        error = Refusal(bytes);
        if (error != null)
            return false;
        text = Encoding.UTF8.GetString(Body(bytes));
        return true;
    }

    /// <summary>Why the bytes are not text the game reads, or null when they are.</summary>
    public static string? Refusal(ReadOnlySpan<byte> bytes)
    {
        // UTF-32's little-endian mark begins with UTF-16's, so it is looked for first.
        if (bytes.StartsWith(Utf32Little) || bytes.StartsWith(Utf32Big))
            return "it is UTF-32 text, and only UTF-8 is read: save it as UTF-8";
        if (bytes.StartsWith(Utf16Little) || bytes.StartsWith(Utf16Big))
            return "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8";
        var body = Body(bytes);
        if (body.StartsWith(Encoding.UTF8.Preamble))
            return "it begins with two byte order marks, and UTF-8 text has one at most";
        var offset = bytes.Length - body.Length;
        // Whichever comes first is reported: a NUL early on is the sign of UTF-16 or UTF-32 without a mark.
        var invalid = TextPlace.FirstInvalidUtf8(body);
        var nul = body[..invalid].IndexOf((byte)0);
        if (nul >= 0)
        {
            var (line, position) = TextPlace.Of(bytes, offset + nul);
            return $"it holds a NUL character at line {line}, byte {position}, which no text file has (it may be UTF-16 or UTF-32 without its byte order mark)";
        }
        if (invalid < body.Length)
        {
            var (line, position) = TextPlace.Of(bytes, offset + invalid);
            return $"the bytes at line {line}, byte {position} are not UTF-8 text";
        }
        return null;
    }

    /// <summary>The bytes after the byte order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> Body(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
}

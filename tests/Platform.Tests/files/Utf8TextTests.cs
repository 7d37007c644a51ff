/*
 * Holds a table of byte sequences, each with the text it decodes to or the reason it is refused,
 * and runs it through both TryDecode and Refusal. Positions in the reasons count from 1 and
 * include a leading mark: after its three bytes and an x, the first bad byte is byte 5. Lines are
 * counted too, so byte numbers start again after a line break.
 */
using System.Text;
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class Utf8TextTests
{
    // (bytes, the text they give, or the reason they are refused).
    public static TheoryData<byte[], string> Cases => new()
    {
        { [.. "{\"a\":\"é€𝄞\"}"u8], "{\"a\":\"é€𝄞\"}" },
        { [0xEF, 0xBB, 0xBF, .. "{}"u8], "{}" },
        { [0xEF, 0xBB, 0xBF], "" },
        { [], "" },
        { [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. "{}"u8], "it begins with two byte order marks, and UTF-8 text has one at most" },
        { [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{}")], "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8" },
        { [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("{}")], "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8" },
        { [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes("{}")], "it is UTF-32 text, and only UTF-8 is read: save it as UTF-8" },
        { [0, 0, 0xFE, 0xFF, 0, 0, 0, (byte)'{'], "it is UTF-32 text, and only UTF-8 is read: save it as UTF-8" },
        { [.. Encoding.Unicode.GetBytes("{}")], "it holds a NUL character at line 1, byte 2, which no text file has (it may be UTF-16 or UTF-32 without its byte order mark)" },
        { [.. "{\"a\":\n\"Caf"u8, 0xE9, .. "\"}"u8], "the bytes at line 2, byte 5 are not UTF-8 text" },
        { [0xEF, 0xBB, .. "{}"u8], "the bytes at line 1, byte 1 are not UTF-8 text" },
        { [.. "{}"u8, 0xE2, 0x82], "the bytes at line 1, byte 3 are not UTF-8 text" },
        { [.. "\""u8, 0xED, 0xA0, 0x80, .. "\""u8], "the bytes at line 1, byte 2 are not UTF-8 text" },
        { [0xEF, 0xBB, 0xBF, .. "x"u8, 0xC0, 0xAF], "the bytes at line 1, byte 5 are not UTF-8 text" },
    };

    /// <summary>
    /// The UTF-32 little-endian mark FF FE 00 00 begins with the UTF-16 mark FF FE, so the longer
    /// one has to be recognised first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void UTF8_with_at_most_one_mark_is_text_and_anything_else_is_refused_with_the_reason(byte[] bytes, string expected)
    {
        var decoded = Utf8Text.TryDecode(bytes, out var text, out var error);
        // One column serves both outcomes: text when decoding succeeds, the error when it does
        // not.
        Assert.Equal(expected, decoded ? text : error);
        // Refusal must agree with TryDecode, giving null exactly for bytes that decode.
        Assert.Equal(decoded, Utf8Text.Refusal(bytes) == null);
    }
}

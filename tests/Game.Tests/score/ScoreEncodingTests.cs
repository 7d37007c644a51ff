/*
 * Checks how a score is read from raw bytes and from a string: which encodings are accepted, and
 * where the error says the text breaks. The rows of Bytes and Texts go through Outcome, which
 * turns a read into one comparable string, either the model written back or the start of the error
 * message. A last test feeds the same document in both ways and expects equal models.
 */
using System.Text;
using Fretline.Game.Score;
using Newtonsoft.Json;

namespace Fretline.Tests.Score;

public class ScoreEncodingTests
{
    /// <summary>
    /// 28 characters, all ASCII and so 28 bytes, which is why a bad byte placed right after it is
    /// reported at byte 29. Changing this text shifts the positions expected in the rows.
    /// </summary>
    private const string Title = "{\"score\":{\"infos\":{\"title\":\"";
    private const string End = "\"}}}";
    /// <summary>
    /// Kept as bytes so that rows can put invalid sequences between the two halves, which no string
    /// could carry through the encoder. GetBytes adds no byte order mark.
    /// </summary>
    private static readonly byte[] TitleBytes = Encoding.UTF8.GetBytes(Title);
    private static readonly byte[] EndBytes = Encoding.UTF8.GetBytes(End);

    // (bytes of the document, what it is written back as, or how the error message begins).
    public static TheoryData<byte[], string> Bytes => new()
    {
        { [0xEF, 0xBB, 0xBF, .. "{\"score\":{}}"u8], "{\"score\":{}}" },
        { [.. "{\"score\":{}}"u8], "{\"score\":{}}" },
        { [.. Encoding.UTF8.GetBytes(Title + "é€𝄞" + End)], Title + "é€𝄞" + End },
        { [0xEF, 0xBB, 0xBF], "Invalid JSON at line 1, byte 1:" },
        { [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. "{}"u8], "it begins with two byte order marks, and UTF-8 text has one at most" },
        { [0xEF, 0xBB, .. "{}"u8], "the bytes at line 1, byte 1 are not UTF-8 text" },
        { [.. "{\"score\":\n{\"infos\":{\"title\":\""u8, 0xC3, 0x28, .. EndBytes], "the bytes at line 2, byte 20 are not UTF-8 text" },
        { [.. TitleBytes, 0x80, .. EndBytes], "the bytes at line 1, byte 29 are not UTF-8 text" },
        { [.. TitleBytes, 0xC0, 0xAF, .. EndBytes], "the bytes at line 1, byte 29 are not UTF-8 text" },
        { [.. TitleBytes, 0xED, 0xA0, 0x80, .. EndBytes], "the bytes at line 1, byte 29 are not UTF-8 text" },
        { [.. TitleBytes, 0xF4, 0x90, 0x80, 0x80, .. EndBytes], "the bytes at line 1, byte 29 are not UTF-8 text" },
        { [.. TitleBytes, 0xE9, .. EndBytes], "the bytes at line 1, byte 29 are not UTF-8 text" },
        { [.. "{\"score\":{}}"u8, 0xE2, 0x82], "the bytes at line 1, byte 13 are not UTF-8 text" },
        { [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{}")], "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8" },
        { [.. Encoding.Unicode.GetBytes("{}")], "it holds a NUL character at line 1, byte 2," },
    };

    // (document text, what it is written back as, or how the error message begins).
    public static TheoryData<string, string> Texts => new()
    {
        { "\uFEFF{\"score\":{}}", "{\"score\":{}}" },
        { "\uFEFF", "Invalid JSON at line 1, byte 1:" },
        { "\uFEFF\uFEFF{}", "Invalid JSON at line 1, byte 1:" },
        { Title + "\uD834\uDD1E" + End, Title + "\uD834\uDD1E" + End },
        { Title + "a\uD800b" + End, "Invalid text at line 1, position 30: an unpaired surrogate (U+D800) is not a character." },
        { Title + "\uDD1E\uD834" + End, "Invalid text at line 1, position 29: an unpaired surrogate (U+DD1E) is not a character." },
        { "{}\n\uDFFF", "Invalid text at line 2, position 1: an unpaired surrogate (U+DFFF) is not a character." },
    };

    [Theory]
    [MemberData(nameof(Bytes))]
    public void ReadsUtf8BytesOrSaysWhereTheyBreak(byte[] document, string expected) =>
        Assert.Equal(expected, Outcome(() => ScoreJson.FromJson(document), expected));

    [Theory]
    // Lone surrogates do not survive the runner's serialising of test cases, so the rows are made at run time.
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void ReadsTextOrSaysWhereItBreaks(string document, string expected) =>
        Assert.Equal(expected, Outcome(() => ScoreJson.FromJson(document), expected));

    [Fact]
    public void BytesAndTextGiveTheSameModel()
    {
        // Mixes a raw letter of two bytes, an escaped one, numbers with and without quotes, and a
        // free-form "bar" value, so that a difference between the two readers in any of these
        // would show.
        const string document = "{\"score\":{\"infos\":{\"title\":\"Ça va \\u00e9\"},\"timeline\":[\"1\",2],\"leftHand\":{\"1\":{\"bar\":[1.5e3,\"x\"]}}}}";

        Assert.Equal(ScoreJson.FromJson(document)!.ToJson(), ScoreJson.FromJson(Encoding.UTF8.GetBytes(document))!.ToJson());
    }

    // The written text when the read succeeds, else the error message cut to the length of the expected beginning.
    private static string Outcome(Func<ScoreJson?> read, string expected)
    {
        // Only JsonException counts as a refusal; any other exception escapes and fails the test.
        try
        {
            return read()!.ToJson();
        }
        catch (JsonException e)
        {
            // The cut lets a row give just the start of a message. An empty expected text would
            // therefore match every error, so rows must not leave it empty.
            return e.Message.Length > expected.Length ? e.Message[..expected.Length] : e.Message;
        }
    }
}

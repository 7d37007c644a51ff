using Fretline.Platform.Files;
using System.Text.Json;
using JsonReaderException = Newtonsoft.Json.JsonReaderException;

namespace Fretline.Game.Score;

/// <summary>Checks that UTF-8 text is one well-formed JSON value with nothing after it.</summary>
internal static class StrictJson
{
    /// <summary>Throws a <see cref="JsonReaderException"/> naming the first place where the text breaks the JSON grammar, nests deeper than maxDepth, holds a number outside the double range or a string escape that is no character.</summary>
    public static void Check(ReadOnlySpan<byte> utf8, int maxDepth)
    {
        // An empty file is the commonest mistake; the strict reader's wording for it is obscure.
        if (utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0)
            throw Fail(utf8, utf8.Length, "there is no JSON value, only white space.");
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = maxDepth,
        });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when !IsFinite(ref reader):
                        throw Fail(utf8, reader.TokenStartIndex, "the number is too large for a double.");
                    case JsonTokenType.String or JsonTokenType.PropertyName when reader.ValueIsEscaped:
                        CheckEscapes(ref reader, utf8);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var position = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new JsonReaderException($"Invalid JSON at line {line}, byte {position}: {Reason(e.Message)}", "", line, position, e);
        }
    }

    private static bool IsFinite(ref Utf8JsonReader reader)
    {
        var digits = reader.ValueSpan;
        // Fewer than 16 digits and no exponent cannot leave the double range.
        if (digits.Length < 16 && !digits.ContainsAny((byte)'e', (byte)'E'))
            return true;
        return reader.TryGetDouble(out var value) && double.IsFinite(value);
    }

    private static void CheckEscapes(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        try
        {
            // Unescaping is the one step that rejects "\uD800" and other escapes that are half a character.
            reader.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw Fail(utf8, reader.TokenStartIndex, Reason(e.Message));
        }
    }

    private static JsonReaderException Fail(ReadOnlySpan<byte> utf8, long offset, string reason)
    {
        var (line, position) = TextPlace.Of(utf8, (int)offset);
        return new JsonReaderException($"Invalid JSON at line {line}, byte {position}: {reason}", "", line, position, null);
    }

    // The strict reader ends its messages with its own zero-based place, which the new message gives one-based.
    private static string Reason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}

using Fretline.Platform.Files;
using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads score documents: checks that the text is strict JSON, then binds it to the model.</summary>
/// <remarks>
/// The binding reader on its own takes comments, single quotes, bare keys, trailing commas, NaN and
/// text after the root, so every text is first walked by a strict reader. Both entry points meet in
/// <see cref="ReadChecked"/>: the checked UTF-8 bytes and the same text as characters.
/// </remarks>
internal static class ScoreReader
{
    /// <summary>The deepest nesting of arrays and objects a document may have, as the binding reader allows.</summary>
    public const int MaxDepth = 64;

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>Reads a document given as text.</summary>
    public static ScoreJson? Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var start = json.Length > 0 && json[0] == ByteOrderMark ? 1 : 0;
        var chars = json.AsSpan(start);
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(chars));
        try
        {
            if (Utf8.FromUtf16(chars, buffer, out var charsRead, out var bytesWritten, replaceInvalidSequences: false) != OperationStatus.Done)
            {
                var (line, position) = TextPlace.Of(chars, charsRead);
                throw new JsonReaderException(
                    $"Invalid text at line {line}, position {position}: an unpaired surrogate (U+{(int)chars[charsRead]:X4}) is not a character.",
                    "", line, position, null);
            }
            return ReadChecked(buffer.AsSpan(0, bytesWritten), json, start);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads a document given as the bytes of a file, decoded as every text file of the game is.</summary>
    public static ScoreJson? Read(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        if (Utf8Text.Refusal(utf8) is { } error)
            throw new JsonReaderException(error);
        // The bytes are valid UTF-8, so the characters are exactly what the strict check sees.
        var body = Utf8Text.Body(utf8);
        return ReadChecked(body, Encoding.UTF8.GetString(body), 0);
    }

    private static ScoreJson? ReadChecked(ReadOnlySpan<byte> utf8, string text, int start)
    {
        StrictJson.Check(utf8, MaxDepth);
        using var source = new StringReader(text);
        for (var i = 0; i < start; i++)
            source.Read();
        using var reader = new JsonTextReader(source);
        return JsonSerializer.Create(Converter.Settings).Deserialize<ScoreJson>(reader);
    }
}

using System.Globalization;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>What the score converters share: reading a value as text and raising errors that carry the reader's place.</summary>
internal static class ConverterText
{
    /// <summary>A JSON string's contents or a JSON integer's digits; null for every other token, which no converter accepts.</summary>
    public static string? Read(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.String => (string?)reader.Value,
        // A fraction or exponent always fails the converters' tests, so only integers need their text.
        JsonToken.Integer => Convert.ToString(reader.Value, CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>An error with exactly this message, placed at the reader's path, line and position.</summary>
    public static JsonSerializationException Fail(JsonReader reader, string message)
    {
        var info = reader as IJsonLineInfo;
        return new JsonSerializationException(message, reader.Path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }

    /// <summary>An error with exactly this message, placed at the writer's path.</summary>
    public static JsonSerializationException Fail(JsonWriter writer, string message) =>
        new(message, writer.Path, 0, 0, null);

    /// <summary>A few words naming the kind of the current token, for messages.</summary>
    public static string Describe(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.String => $"the string \"{reader.Value}\"",
        JsonToken.Integer or JsonToken.Float => $"the number {Convert.ToString(reader.Value, CultureInfo.InvariantCulture)}",
        JsonToken.Boolean => (bool)reader.Value! ? "true" : "false",
        JsonToken.Null => "null",
        JsonToken.StartObject => "an object",
        JsonToken.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };
}

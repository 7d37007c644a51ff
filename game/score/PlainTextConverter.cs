using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads text fields from JSON strings only and flags from true and false only, so a number or a flag never turns into text and text never into a flag.</summary>
internal sealed class PlainTextConverter : JsonConverter
{
    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(string) || t == typeof(bool) || t == typeof(bool?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        var text = t == typeof(string);
        return reader.TokenType switch
        {
            JsonToken.Null when t != typeof(bool) => null,
            JsonToken.String when text => (string?)reader.Value,
            JsonToken.Boolean when !text => (bool)reader.Value!,
            _ => throw ConverterText.Fail(reader, $"Expected {(text ? "a text" : "true or false")}, found {ConverterText.Describe(reader)}."),
        };
    }

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue(value);
}

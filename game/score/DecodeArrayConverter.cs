/*
 * Handles a nullable-free list of ids by checking for an array start, passing each element and
 * each written id to ParseStringConverter, and collecting the results as a long array. A JSON null
 * in place of the array fails on reading, while a null value is written as JSON null.
 */
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads an array of ids, each element as <see cref="ParseStringConverter"/> reads it, and writes it as an array of strings.</summary>
public sealed class DecodeArrayConverter : JsonConverter
{
    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly DecodeArrayConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(long[]);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.StartArray)
            throw ConverterText.Fail(reader, $"Expected an array of ids, found {ConverterText.Describe(reader)}.");
        var ids = new List<long>();
        while (reader.Read() && reader.TokenType != JsonToken.EndArray)
        {
            // The element converter can return null, which a long cannot hold, so null fails here
            // before the unboxing cast below.
            var id = ParseStringConverter.Singleton.ReadJson(reader, typeof(long), null, serializer)
                ?? throw ConverterText.Fail(reader, "Error converting value {null} to type 'System.Int64'.");
            ids.Add((long)id);
        }
        // The loop also stops when the input runs out, and only the token type tells the two exits
        // apart. Without this test a cut-off array would pass as a shorter one.
        if (reader.TokenType != JsonToken.EndArray)
            throw ConverterText.Fail(reader, "Unexpected end of an array of ids.");
        return ids.ToArray();
    }

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartArray();
        foreach (var id in (long[])value)
            ParseStringConverter.Singleton.WriteJson(writer, id, serializer);
        writer.WriteEndArray();
    }
}

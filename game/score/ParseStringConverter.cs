using System.Globalization;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads a signed 64-bit integer from a JSON string or number and writes it as a string of decimal digits.</summary>
public sealed class ParseStringConverter : JsonConverter
{
    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly ParseStringConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(long) || t == typeof(long?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        var text = ConverterText.Read(reader);
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return value;
        throw ConverterText.Fail(reader, "Cannot unmarshal type long");
    }

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteValue(((long)value).ToString(CultureInfo.InvariantCulture));
    }
}

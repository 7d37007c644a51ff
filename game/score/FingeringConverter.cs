using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads and writes a <see cref="Fingering"/> as its lower-case one-letter JSON string.</summary>
public sealed class FingeringConverter : JsonConverter
{
    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly FingeringConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(Fingering) || t == typeof(Fingering?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        return ConverterText.Read(reader) switch
        {
            "a" => Fingering.A,
            "c" => Fingering.C,
            "i" => Fingering.I,
            "m" => Fingering.M,
            _ => throw ConverterText.Fail(reader, "Cannot unmarshal type Fingering"),
        };
    }

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteValue((Fingering)value switch
        {
            Fingering.A => "a",
            Fingering.C => "c",
            Fingering.I => "i",
            Fingering.M => "m",
            _ => throw ConverterText.Fail(writer, "Cannot marshal type Fingering"),
        });
    }
}

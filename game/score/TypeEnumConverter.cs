using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads and writes a <see cref="TypeEnum"/> as its lower-case JSON string; "16th" reads as eighth.</summary>
public sealed class TypeEnumConverter : JsonConverter
{
    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly TypeEnumConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(TypeEnum) || t == typeof(TypeEnum?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        return ConverterText.Read(reader) switch
        {
            "eighth" => TypeEnum.Eighth,
            "half" => TypeEnum.Half,
            "quarter" => TypeEnum.Quarter,
            "whole" => TypeEnum.Whole,
            "16th" => TypeEnum.Eighth,
            _ => throw ConverterText.Fail(reader, "Cannot unmarshal type TypeEnum"),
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
        writer.WriteValue((TypeEnum)value switch
        {
            TypeEnum.Eighth => "eighth",
            TypeEnum.Half => "half",
            TypeEnum.Quarter => "quarter",
            TypeEnum.Whole => "whole",
            _ => throw ConverterText.Fail(writer, "Cannot marshal type TypeEnum"),
        });
    }
}

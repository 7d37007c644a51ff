using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads integer and real fields from JSON numbers only, so a fraction is never rounded into an integer and text never becomes a number.</summary>
internal sealed class PlainNumberConverter : JsonConverter
{
    /// <inheritdoc/>
    public override bool CanConvert(Type t) =>
        t == typeof(long) || t == typeof(long?) || t == typeof(double) || t == typeof(double?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        var whole = t == typeof(long) || t == typeof(long?);
        switch (reader.TokenType)
        {
            case JsonToken.Null when t == typeof(long?) || t == typeof(double?):
                return null;
            case JsonToken.Integer when reader.Value is BigInteger big:
                if (whole)
                    throw ConverterText.Fail(reader, string.Create(CultureInfo.InvariantCulture, $"Expected an integer from {long.MinValue} to {long.MaxValue}, found {big}."));
                return (double)big;
            case JsonToken.Integer:
                var value = Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture);
                return whole ? value : (object)(double)value;
            case JsonToken.Float when !whole:
                return Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
        }
        throw ConverterText.Fail(reader, $"Expected {(whole ? "an integer" : "a number")}, found {ConverterText.Describe(reader)}.");
    }

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case long whole:
                writer.WriteValue(whole);
                break;
            case double real when double.IsFinite(real):
                writer.WriteValue(real);
                break;
            default:
                // JSON has no form for NaN or an infinity; text written any other way would not read back.
                throw ConverterText.Fail(writer, string.Create(CultureInfo.InvariantCulture, $"Cannot write {value} as a JSON number."));
        }
    }
}

using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads and writes a <see cref="Fingering"/> as its lower-case one-letter JSON string.</summary>
public sealed class FingeringConverter : JsonConverter
{
    private static readonly EnumText<Fingering> Texts = new(
        nameof(Fingering),
        ("a", Fingering.A),
        ("c", Fingering.C),
        ("i", Fingering.I),
        ("m", Fingering.M));

    /// <summary>The text a member is written as; fails as writing does for a number that is no member.</summary>
    internal static string Written(Fingering member) => Texts.Written(member);

    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly FingeringConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(Fingering) || t == typeof(Fingering?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer) => Texts.Read(reader);

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => Texts.Write(writer, value);
}

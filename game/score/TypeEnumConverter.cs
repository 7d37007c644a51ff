using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Reads and writes a <see cref="TypeEnum"/> as its lower-case JSON string; "16th" reads as eighth.</summary>
public sealed class TypeEnumConverter : JsonConverter
{
    private static readonly EnumText<TypeEnum> Texts = new(
        nameof(TypeEnum),
        ("eighth", TypeEnum.Eighth),
        ("half", TypeEnum.Half),
        ("quarter", TypeEnum.Quarter),
        ("whole", TypeEnum.Whole),
        ("16th", TypeEnum.Eighth));

    /// <summary>The text a member is written as; fails as writing does for a number that is no member.</summary>
    internal static string Written(TypeEnum member) => Texts.Written(member);

    /// <summary>The shared instance; the converter holds no state.</summary>
    public static readonly TypeEnumConverter Singleton = new();

    /// <inheritdoc/>
    public override bool CanConvert(Type t) => t == typeof(TypeEnum) || t == typeof(TypeEnum?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer) => Texts.Read(reader);

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => Texts.Write(writer, value);
}

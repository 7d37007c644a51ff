using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>A two-way table between the members of an enumeration and their JSON strings, shared by reading and writing.</summary>
/// <remarks>Reading compares the text exactly with every entry in order; writing gives a member the text of its first entry, so later entries are spellings that are only read.</remarks>
internal sealed class EnumText<T>
    where T : struct, Enum
{
    private readonly (string Text, T Value)[] _entries;
    private readonly string _readError;
    private readonly string _writeError;

    public EnumText(string typeName, params (string Text, T Value)[] entries)
    {
        _entries = entries;
        _readError = "Cannot unmarshal type " + typeName;
        _writeError = "Cannot marshal type " + typeName;
    }

    /// <summary>The member for the value at the reader; null for JSON null; fails with the fixed message for any other text.</summary>
    public object? Read(JsonReader reader)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        var text = ConverterText.Read(reader);
        foreach (var (entry, value) in _entries)
        {
            if (entry == text)
                return value;
        }
        throw ConverterText.Fail(reader, _readError);
    }

    /// <summary>Writes a member as its text, or JSON null for no value; fails with the fixed message for a number that is no member.</summary>
    public void Write(JsonWriter writer, object? value)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        if (TextOf((T)value) is not { } text)
            throw ConverterText.Fail(writer, _writeError);
        writer.WriteValue(text);
    }

    /// <summary>The text a member is written as; null for a number that is no member.</summary>
    public string? TextOf(T member)
    {
        foreach (var (text, entry) in _entries)
        {
            if (EqualityComparer<T>.Default.Equals(entry, member))
                return text;
        }
        return null;
    }

    /// <summary>The text a member is written as; for a number that is no member, fails with the fixed message as the document writer (System.Text.Json) fails.</summary>
    public string Written(T member) => TextOf(member) ?? throw new System.Text.Json.JsonException(_writeError);
}

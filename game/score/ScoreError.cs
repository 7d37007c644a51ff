using System.Text.RegularExpressions;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Words for a score that could not be read, on one line for the player.</summary>
public static partial class ScoreError
{
    /// <summary>The reader's reason on one line, with the place in the document when the reason does not give it; the reader's wordings that name program types are put as the kind of value expected and found.</summary>
    public static string OneLine(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The reader's own messages run over several lines and some carry advice meant for programmers.
        var lines = e.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith("To fix this error", StringComparison.Ordinal));
        var text = Plain(string.Join(" ", lines));
        var (path, line, position) = e switch
        {
            JsonSerializationException s => (s.Path, s.LineNumber, s.LinePosition),
            JsonReaderException r => (r.Path, r.LineNumber, r.LinePosition),
            _ => (null, 0, 0),
        };
        // The converters' messages are fixed texts; the place is added here for the reader of the file.
        if (line > 0 && !text.Contains($"line {line}", StringComparison.Ordinal))
            text += $" Path '{path}', line {line}, position {position}.";
        return text;
    }

    private static string Plain(string text)
    {
        var m = WrongContainer().Match(text);
        if (m.Success)
            return $"Expected {Container(m.Groups["wanted"].Value)}, found {Container(m.Groups["found"].Value)}.{m.Groups["rest"].Value}";
        m = WrongValue().Match(text);
        if (m.Success)
            return $"Expected {Kind(m.Groups["type"].Value)}, found {Value(m.Groups["value"].Value)}.{m.Groups["rest"].Value}";
        m = WrongText().Match(text);
        if (m.Success)
            return $"Expected {Kind(m.Groups["type"].Value)}, found the string \"{m.Groups["value"].Value}\".{m.Groups["rest"].Value}";
        m = WrongToken().Match(text);
        if (m.Success)
            return $"Expected a single value, found {Container(m.Groups["token"].Value)}.{m.Groups["rest"].Value}";
        return text;
    }

    private static string Container(string word) => word switch
    {
        "array" or "[" => "an array",
        "object" or "{" => "an object",
        _ => "a single value",
    };

    private static string Kind(string type) => type switch
    {
        "System.Int64" or "integer" => "an integer",
        "System.Double" or "double" => "a number",
        "System.Boolean" or "boolean" => "true or false",
        "System.String" or "string" => "a text",
        _ when type.EndsWith("[]", StringComparison.Ordinal) => "an array",
        _ => "an object",
    };

    private static string Value(string value) => value switch
    {
        "{null}" => "null",
        ['"', .., '"'] => "the string " + value,
        "True" or "False" => value.ToLowerInvariant(),
        _ => "the number " + value,
    };

    [GeneratedRegex(@"^Cannot deserialize the current JSON (?<found>array|object|primitive value)\b.*? into type '[^']*' because the type requires a JSON (?<wanted>array|object|primitive value)\b.*? to deserialize correctly\.(?<rest>.*)$")]
    private static partial Regex WrongContainer();

    [GeneratedRegex(@"^Error converting value (?<value>.*?) to type '(?<type>[^']*)'\.(?<rest>.*)$")]
    private static partial Regex WrongValue();

    [GeneratedRegex(@"^Could not convert string to (?<type>\w+): (?<value>.*?)\.(?<rest> Path '.*)$")]
    private static partial Regex WrongText();

    [GeneratedRegex(@"^Unexpected character encountered while parsing value: (?<token>[\[{])\.(?<rest>.*)$")]
    private static partial Regex WrongToken();
}

using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Words for a score that could not be read, on one line for the player.</summary>
public static class ScoreError
{
    /// <summary>The reader's reason on one line, with the place in the document when the reason does not give it.</summary>
    public static string OneLine(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The reader's own messages run over several lines and some carry advice meant for programmers.
        var lines = e.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith("To fix this error", StringComparison.Ordinal));
        var text = string.Join(" ", lines);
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
}

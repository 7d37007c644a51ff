using System.Globalization;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Checks a score file the way the board reads it: a summary line, or the error, and a warning for every link that leads nowhere.</summary>
public static class SongCheck
{
    /// <summary>Reads the file and writes "ok: ..." and any "warning: ..." lines (returns 0), or one "error: ..." line (returns 1).</summary>
    /// <remarks>The summary counts the timeline's entries as measures and the notes those entries place, repeats included.</remarks>
    public static int Run(string path, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"error: cannot read {path}: {e.Message}");
            return 1;
        }

        ScoreJson? model;
        try
        {
            model = ScoreJson.FromJson(bytes);
        }
        catch (JsonException e)
        {
            output.WriteLine($"error: {OneLine(e)}");
            return 1;
        }
        if (model == null)
        {
            output.WriteLine("error: the document is the JSON literal null, which holds no score");
            return 1;
        }

        output.WriteLine(Summary(model, Path.GetFileName(path)));
        foreach (var warning in BrokenLinks(model))
            output.WriteLine($"warning: {warning}");
        return 0;
    }

    /// <summary>Every link of the guitar part that the board follows and that leads nowhere, each once, in playing order.</summary>
    public static IReadOnlyList<string> BrokenLinks(ScoreJson score)
    {
        ArgumentNullException.ThrowIfNull(score);
        return new LinkWalk(score.score).Warnings;
    }

    private static string Summary(ScoreJson model, string fileName)
    {
        var score = model.score;
        var title = score?.Infos?.Title;
        if (string.IsNullOrWhiteSpace(title))
            title = fileName;
        var timeline = score?.Timeline ?? [];
        var notes = 0L;
        foreach (var id in timeline)
        {
            if (score!.Measure?.GetValueOrDefault(Key(id)) is { Notes: { } ids })
                notes += ids.Length;
        }
        var bpm = score?.Measure?.GetValueOrDefault("1")?.Bpm;
        var tempo = bpm?.ToString(CultureInfo.InvariantCulture) ?? "?";
        return $"ok: {title}, {timeline.Length} measures, {notes} notes, {tempo} bpm";
    }

    /// <summary>The map key under which the board looks an id up: plain decimal digits.</summary>
    internal static string Key(long id) => id.ToString(CultureInfo.InvariantCulture);

    // The reader's own messages run over several lines and some carry advice meant for programmers.
    private static string OneLine(JsonException e)
    {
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

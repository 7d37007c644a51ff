using Fretline.Platform.Files;
using Fretline.Game.Score;
using Newtonsoft.Json;
using Xunit.Abstractions;

namespace Fretline.Tests.Score;

public class JsonTestSuiteTests(ITestOutputHelper output)
{
    // Implementation-defined cases that read: numbers that still fit a double (or are exact
    // integers) and a leading byte order mark. Every other one is rejected: numbers beyond the
    // double range, escapes that are half a surrogate pair, bytes that are not UTF-8, UTF-16
    // text, and nesting deeper than the limit.
    private static readonly HashSet<string> AcceptedImplementationDefined =
    [
        "i_number_double_huge_neg_exp.json",
        "i_number_real_underflow.json",
        "i_number_too_big_neg_int.json",
        "i_number_too_big_pos_int.json",
        "i_number_very_big_negative_int.json",
        "i_structure_UTF-8_BOM_empty_object.json",
    ];

    [SharedFact("JSONTestSuite/test_parsing")]
    public void AcceptsEveryValidFileAndRejectsEveryInvalidOne()
    {
        var files = Directory.GetFiles(SuiteFolder(), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var wrong = new List<string>();
        var tally = new Dictionary<string, int>();

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var (wellFormed, outcome) = Outcome(File.ReadAllBytes(file));
            var expected = name[0] switch
            {
                'y' => true,
                'n' => false,
                _ => AcceptedImplementationDefined.Contains(name),
            };
            var key = $"{name[0]}_ {(wellFormed ? "accepted" : "rejected")}";
            tally[key] = tally.GetValueOrDefault(key) + 1;
            if (name[0] == 'i')
                output.WriteLine($"{name}: {outcome}");
            if (wellFormed != expected)
                wrong.Add($"{name}: {outcome}");
        }

        foreach (var (key, count) in tally.OrderBy(t => t.Key, StringComparer.Ordinal))
            output.WriteLine($"{key}: {count}");
        Assert.True(files.Length > 300, $"the suite holds {files.Length} files");
        Assert.Empty(wrong);
    }

    // Well-formed means the strict check let the text through; a score model, no model, or an
    // error about the shape of the score may follow.
    private static (bool WellFormed, string Outcome) Outcome(byte[] bytes)
    {
        try
        {
            var model = ScoreJson.FromJson(bytes);
            return (true, model == null ? "accepted, no model" : "accepted, a score");
        }
        catch (JsonException e)
        {
            var malformed = Utf8Text.Refusal(bytes) != null
                || e.Message.StartsWith("Invalid JSON at ", StringComparison.Ordinal)
                || e.Message.StartsWith("Invalid text at ", StringComparison.Ordinal);
            return malformed ? (false, "rejected: " + e.Message) : (true, "accepted, not a score: " + e.Message.Split('\n')[0]);
        }
    }

    private static string SuiteFolder() => RepoPaths.Shared("JSONTestSuite/test_parsing")!;
}

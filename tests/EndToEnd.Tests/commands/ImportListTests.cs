using Fretline.Desktop.Commands;
using Xunit.Abstractions;

namespace Fretline.Tests.Commands;

/// <summary>The <c>--list</c> of every shared tab file against the note list expected of it.</summary>
public sealed class ImportListTests(ITestOutputHelper output)
{
    // Files whose list holds notes the expected one does not, with why.
    private static readonly Dictionary<string, (int Extra, string Why)> Departures = new()
    {
        // A repeat played 4 times over endings "1 3" and "2": the fourth pass has no ending of its own and plays
        // the bars outside the endings again (11 bars, then the last), where the expected list plays 9 bars in all.
        ["guitarpro5/repeat-close-alternate-endings.gp5"] = (3, "fourth pass of a repeat with no ending of its own"),
        ["guitarpro7/repeat-close-alternate-endings.gp"] = (3, "fourth pass of a repeat with no ending of its own"),
    };

    public static TheoryData<string> Files => TabFiles.Theory();

    [SharedTheory(TabFiles.Shared)]
    [MemberData(nameof(Files))]
    public void ListAgreesWithTheExpectedNotes(string file)
    {
        var expected = TabFiles.Expected(file);
        var (code, lines, error) = List(file);

        if (expected == null)
        {
            Assert.Equal(1, code);
            Assert.Contains("no track has six strings", error, StringComparison.Ordinal);
            return;
        }
        Assert.True(code == 0, error);
        var actual = TabFiles.Parse(lines);
        Assert.Equal(expected.Count, TabFiles.Agreeing(expected, actual));
        Assert.Equal(expected.Count + (Departures.TryGetValue(file, out var d) ? d.Extra : 0), actual.Count);
    }

    [SharedFact(TabFiles.Shared)]
    public void AgreementPerFormat()
    {
        var rows = new SortedDictionary<string, (int Agree, int Expected, int Listed)>(StringComparer.Ordinal);
        foreach (var file in TabFiles.All())
        {
            var expected = TabFiles.Expected(file) ?? [];
            var actual = TabFiles.Parse(List(file).Lines);
            var row = rows.GetValueOrDefault(TabFiles.Format(file));
            rows[TabFiles.Format(file)] = (row.Agree + TabFiles.Agreeing(expected, actual), row.Expected + expected.Count, row.Listed + actual.Count);
        }
        output.WriteLine("| format | notes that agree | expected | listed |");
        foreach (var (format, row) in rows)
            output.WriteLine($"| {format} | {row.Agree} | {row.Expected} | {row.Listed} |");
        Assert.All(rows.Values, static r => Assert.Equal(r.Expected, r.Agree));
    }

    private static (int Code, string[] Lines, string Error) List(string file)
    {
        var lines = new StringWriter();
        var error = new StringWriter();
        var code = ImportCommand.Run(new ImportRequest(TabFiles.PathOf(file), null, null, List: true, Tracks: false), lines, error);
        return (code, lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), error.ToString());
    }
}

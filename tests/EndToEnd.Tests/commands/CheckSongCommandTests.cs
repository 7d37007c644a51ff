using Fretline.Desktop.Commands;
using Fretline.Game.Score;

namespace Fretline.Tests.Commands;

public sealed class CheckSongCommandTests : IDisposable
{
    private const string Fixture = SongFixture.Linked;

    private readonly string _folder = Directory.CreateTempSubdirectory("checksong").FullName;

    // (file contents, the lines written, the exit code); single quotes stand for double quotes.
    public static TheoryData<string, string, int> Files => new()
    {
        { Fixture, "ok: Fixture, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'title':'Fixture'", "'title':' '"), "ok: song.json, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'bpm':'100',", ""), "ok: Fixture, 3 measures, 4 notes, ? bpm\nwarning: measure \"1\" has no \"bpm\"", 0 },
        { Fixture.Replace("['1','2','2']", "['1','2','3']"), "ok: Fixture, 3 measures, 2 notes, 100 bpm\nwarning: timeline entry 2: no measure \"3\"", 0 },
        { "{'score':{}}", "ok: song.json, 0 measures, 0 notes, ? bpm\nwarning: no measure \"1\" to give the tempo\nwarning: no \"timeline\"", 0 },
        { "{}", "ok: song.json, 0 measures, 0 notes, ? bpm\nwarning: no \"score\" in the document", 0 },
        { "null", "error: the document is the JSON literal null, which holds no score", 1 },
        { "", "error: Invalid JSON at line 1, byte 1: there is no JSON value, only white space.", 1 },
        { "{'score':{'measure':{'1':{'bpm':'fast'}}}}", "error: Cannot unmarshal type long Path 'score.measure.1.bpm', line 1, position 38.", 1 },
        { "{'score':{'note':{'1':{'type':'Half'}}}}", "error: Cannot unmarshal type TypeEnum Path 'score.note.1.type', line 1, position 36.", 1 },
        { "[]", "error: Cannot deserialize the current JSON array (e.g. [1,2,3]) into type 'Fretline.Game.Score.ScoreJson' because the type requires a JSON object (e.g. {\"name\":\"value\"}) to deserialize correctly. Path '', line 1, position 1.", 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ReportsTheSongOrTheError(string contents, string lines, int exitCode)
    {
        var path = Path.Combine(_folder, "song.json");
        File.WriteAllText(path, contents.Replace('\'', '"'));
        var output = new StringWriter { NewLine = "\n" };

        var code = CheckSongCommand.Run(path, output);

        Assert.Equal(lines + "\n", output.ToString());
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void ReadsTheFileAsBytesSoInvalidUtf8IsAnError()
    {
        var path = Path.Combine(_folder, "latin1.json");
        File.WriteAllBytes(path, [.. "{\"score\":{\"infos\":{\"title\":\"Caf"u8, 0xE9, .. "\"}}}"u8]);
        var output = new StringWriter();

        Assert.Equal(1, CheckSongCommand.Run(path, output));
        Assert.Equal("error: Invalid text at line 1, byte 32: the bytes are not valid UTF-8.", output.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("")]
    [InlineData(".")]
    public void AFileThatCannotBeReadIsAnErrorLine(string name)
    {
        var path = name.Length == 0 ? "" : Path.Combine(_folder, name);
        var output = new StringWriter();

        var code = CheckSongCommand.Run(path, output);

        Assert.Equal(1, code);
        Assert.StartsWith($"error: cannot read {path}: ", output.ToString());
        Assert.Single(output.ToString().TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData(BuiltInSongs.FF7, "ok: Rising Arpeggios, 20 measures, 129 notes, 72 bpm")]
    [InlineData(BuiltInSongs.SevenNationArmy12, "ok: Seven Nation Army, 15 measures, 43 notes, 120 bpm")]
    public void The_built_in_songs_pass_with_their_summary_and_no_warning(string name, string summary)
    {
        var path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, BuiltInSongs.Text(name));
        var output = new StringWriter();

        Assert.Equal(0, CheckSongCommand.Run(path, output));
        Assert.Equal(summary, output.ToString().TrimEnd());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

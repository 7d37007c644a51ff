/*
 * Tests SongCheck at two levels: BrokenLinks, which lists the faults of a parsed score, and Run,
 * which reads a file, writes a report and returns an exit code. The first theory breaks the
 * fixture song and compares the joined warnings. The tests of Run mostly use files in a temporary
 * folder that Dispose deletes. Broken links are warnings and leave the exit code at 0, while a
 * file that cannot be read or parsed, or holds only null, gives an error line and 1.
 */
using Fretline.Game.Score;

namespace Fretline.Tests.Score;

public sealed class SongCheckTests : IDisposable
{
    // A small song whose links all hold; each case below breaks it in one place. Single quotes stand for double quotes.
    private const string Fixture =
        "{'score':{'infos':{'title':'Fixture'},'timeline':['1','2','2']," +
        "'measure':{'1':{'bpm':'100','beat':'4','notes':[]},'2':{'notes':['1','2']}}," +
        "'note':{'1':{'time':2,'leftHand':['1'],'rightHand':['1']},'2':{'time':2,'leftHand':[],'rightHand':['2']}}," +
        "'rightHand':{'1':{'string':5},'2':{'string':6}}," +
        "'leftHand':{'1':{'pitch':{'5':'C3'},'fingering':'m','fret':3,'string':5}}}}";

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each has its own folder and
    /// files named song.json do not collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("songcheck").FullName;

    // (text in the fixture, what replaces it, the warnings expected, joined by " | ").
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "", "", "" },
        { "'timeline':['1','2','2']", "'timeline':['1','2','9','2','9']", "timeline entry 2: no measure \"9\"" },
        { "'timeline':['1','2','2'],", "", "no \"timeline\"" },
        { "'timeline':['1','2','2']", "'timeline':[]", "the \"timeline\" is empty" },
        { "'1':{'bpm':'100','beat':'4','notes':[]},", "", "no measure \"1\" to give the tempo | timeline entry 0: no measure \"1\"" },
        { "'1':{'bpm':'100','beat':'4','notes':[]}", "'1':null", "measure \"1\" is null" },
        { "'bpm':'100',", "", "measure \"1\" has no \"bpm\"" },
        { "'bpm':'100'", "'bpm':'0'", "measure \"1\" has \"bpm\" 0: the tempo must be above 0" },
        { "'beat':'4',", "'beat':'-1',", "measure \"1\" has \"beat\" -1: a measure needs at least one beat" },
        { "'beat':'4','notes':[]", "'beat':'4'", "measure \"1\" has no \"notes\"" },
        { "'2':{'notes':['1','2']}", "'2':null", "measure \"2\" is null" },
        { "'notes':['1','2']", "'notes':['1','7','2','7']", "measure \"2\": no note \"7\"" },
        { "'1':{'time':2,'leftHand':['1'],'rightHand':['1']}", "'1':null", "note \"1\" is null" },
        { "'1':{'time':2,", "'1':{", "note \"1\" has no \"time\"" },
        { "'time':2,'leftHand':[],", "'time':2,", "note \"2\" has no \"leftHand\"" },
        { "'leftHand':[],'rightHand':['2']", "'leftHand':[]", "note \"2\" has no \"rightHand\"" },
        { "'rightHand':['2']", "'rightHand':['8','2']", "note \"2\": no right hand \"8\"" },
        { "'rightHand':['2']", "'rightHand':['2','8']", "" },
        { "'leftHand':['1']", "'leftHand':['4']", "note \"1\": no left hand \"4\"" },
        { "'2':{'string':6}", "'2':{'string':7}", "right hand \"2\" has string 7, not 1 to 6" },
        { "'2':{'string':6}", "'2':{'string':0}", "right hand \"2\" has string 0, not 1 to 6" },
        { "'2':{'string':6}", "'2':{}", "right hand \"2\" has no \"string\"" },
        { "'2':{'string':6}", "'2':null", "right hand \"2\" is null" },
        { "'fret':3,'string':5", "'fret':3,'string':-5", "left hand \"1\" has string -5, not 1 to 6 | left hand \"1\" has no pitch for string -5" },
        { "'fret':3,'string':5", "'fret':3", "left hand \"1\" has no \"string\"" },
        { "'fret':3,", "", "left hand \"1\" has no \"fret\"" },
        { "'fret':3,", "'fret':300,", "left hand \"1\" has fret 300, which the board shows as 44" },
        { "'pitch':{'5':'C3'},", "", "left hand \"1\" has no pitch for string 5" },
        { "'pitch':{'5':'C3'}", "'pitch':{'6':'C3','05':'C3'}", "left hand \"1\" has no pitch for string 5" },
        { "'pitch':{'5':'C3'}", "'pitch':{'5':''}", "left hand \"1\" has an empty pitch for string 5" },
        { "'leftHand':{'1':{'pitch':{'5':'C3'},'fingering':'m','fret':3,'string':5}}", "'leftHand':{'1':null}", "left hand \"1\" is null" },
        { "'rightHand':{'1':{'string':5},'2':{'string':6}},", "", "note \"1\": no right hand \"1\" | note \"2\": no right hand \"2\"" },
        { "'measure':{'1':{'bpm':'100','beat':'4','notes':[]},'2':{'notes':['1','2']}},", "", "no measure \"1\" to give the tempo | timeline entry 0: no measure \"1\" | timeline entry 1: no measure \"2\"" },
    };

    /// <summary>
    /// A missing id is reported once, where it is first used, and timeline entries count from 0: in
    /// ['1','2','9','2','9'] only entry 2 is named. The position of a right hand matters: ['8','2']
    /// warns of the missing "8", but ['2','8'] does not. Pitch keys are compared as text, so '05'
    /// does not serve string 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void WarnsOfEveryLinkTheBoardCannotFollow(string find, string replace, string warnings)
    {
        // string.Replace throws on an empty search text, so the row of empty strings takes the
        // fixture as it is, which must give no warnings. Replace changes every match, so a search
        // text has to be long enough to occur only where the break is wanted.
        var document = find.Length == 0 ? Fixture : Fixture.Replace(find, replace, StringComparison.Ordinal);
        // Without this, a search text that no longer matches would leave the song whole, and a row
        // that expects no warnings would pass without testing its change.
        Assert.True(find.Length == 0 || document != Fixture, "the case changes the fixture");

        // Quotes are turned only after the replacement, because the rows' search texts use single
        // quotes like the fixture.
        var links = SongCheck.BrokenLinks(ScoreJson.FromJson(document.Replace('\'', '"'))!);

        // Joining the warnings fixes their order too: the one about the tempo comes before those
        // about timeline entries.
        Assert.Equal(warnings, string.Join(" | ", links));
    }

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

    /// <summary>
    /// Counts follow the timeline, repeats included. The fixture plays measure 1, which has no
    /// notes, and then measure 2 twice with two notes, giving 3 measures and 4 notes. With
    /// ['1','2','3'] the missing measure still counts as a measure but adds no notes, giving 3 and
    /// 2. A blank or missing title is replaced by the file's name, and a missing tempo shows as a
    /// question mark.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ReportsTheSongOrTheError(string contents, string lines, int exitCode)
    {
        // Rows without a usable title expect this file name in the report.
        var path = Path.Combine(_folder, "song.json");
        File.WriteAllText(path, contents.Replace('\'', '"'));
        // A fixed newline keeps the expected text equal on Windows, where the default is a
        // carriage return and a line feed.
        var output = new StringWriter { NewLine = "\n" };

        var code = SongCheck.Run(path, output);

        Assert.Equal(lines + "\n", output.ToString());
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void ReadsTheFileAsBytesSoInvalidUtf8IsAnError()
    {
        var path = Path.Combine(_folder, "latin1.json");
        // 0xE9 is é in Latin-1, but in UTF-8 it opens a three-byte sequence, which the quote after
        // it breaks. The 31 bytes before it put the error at byte 32. Decoding the file to a
        // string first would by default turn the byte into a replacement character and hide the
        // fault.
        File.WriteAllBytes(path, [.. "{\"score\":{\"infos\":{\"title\":\"Caf"u8, 0xE9, .. "\"}}}"u8]);
        var output = new StringWriter();

        Assert.Equal(1, SongCheck.Run(path, output));
        Assert.Equal("error: Invalid text at line 1, byte 32: the bytes are not valid UTF-8.", output.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("")]
    [InlineData(".")]
    public void AFileThatCannotBeReadIsAnErrorLine(string name)
    {
        // An empty name stays an empty path, because Path.Combine would return the folder itself
        // and repeat the "." case.
        var path = name.Length == 0 ? "" : Path.Combine(_folder, name);
        var output = new StringWriter();

        var code = SongCheck.Run(path, output);

        Assert.Equal(1, code);
        // Only the start is compared, since the reason that follows depends on the failure.
        Assert.StartsWith($"error: cannot read {path}: ", output.ToString());
        Assert.Single(output.ToString().TrimEnd().Split('\n'));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

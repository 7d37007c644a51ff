/*
 * Runs the check-song command on files made in a temporary folder and compares its output and exit
 * code: 0 with an "ok:" line and perhaps warnings, 1 with an "error:" line. Most tests call the
 * command in-process with a StringWriter; the permission test starts the real executable, because
 * it may need another user's rights. The cases cover the score's content, its encoding, files that
 * cannot be read, and the built-in songs. The encoding test also reads the same bytes through the
 * loader the board uses, to hold both to one answer.
 */
using System.Text;
using Fretline.Desktop.Commands;
using Fretline.Game.Score;
using Fretline.Platform.Files;

namespace Fretline.Tests.Commands;

public sealed class CheckSongCommandTests : IDisposable
{
    /// <summary>
    /// Its timeline is 1, 2, 2 and measure 2 holds two notes, so the summary says 3 measures and 4
    /// notes. The cases below edit it by text replacement, so a changed fixture must keep the
    /// replaced fragments, or the case silently tests the unedited score.
    /// </summary>
    private const string Fixture = SongFixture.Linked;

    private readonly string _folder = Directory.CreateTempSubdirectory("checksong").FullName;

    // (file contents, the lines written, the exit code); single quotes stand for double quotes.
    public static TheoryData<string, string, int> Files => new()
    {
        { Fixture, "ok: Fixture, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'title':'Fixture'", "'title':' '"), "ok: song.json, 3 measures, 4 notes, 100 bpm", 0 },
        // A song the board refuses is an error in the board's words.
        { Fixture.Replace("'bpm':'100',", ""), "error: {path}: This song has no tempo: measure \"1\" has no \"bpm\".", 1 },
        { Fixture.Replace("'bpm':'100',", "'bpm':'9200000000000000000',"), "error: {path}: This song's tempo is 9200000000000000000 bpm: a tempo is from 10 to 400 bpm.", 1 },
        { Fixture.Replace("'beat':'4',", "'beat':'2147483648',"), "error: {path}: This song has 2147483648 beats in a measure: a measure has from 1 to 32 beats.", 1 },
        { Fixture.Replace("'bpm':'100','beat':'4'", "'bpm':'400','beat':'32'"), "ok: Fixture, 3 measures, 4 notes, 400 bpm", 0 },
        { Fixture.Replace("'bpm':'100','beat':'4'", "'bpm':'10','beat':'1'"), "ok: Fixture, 3 measures, 4 notes, 10 bpm", 0 },
        { Fixture.Replace("['1','2','2']", "['1','2','3']"), "ok: Fixture, 3 measures, 2 notes, 100 bpm\nwarning: timeline entry 2: no measure \"3\"", 0 },
        { "{'score':{}}", "error: {path}: This song has no tempo: it has no measure \"1\".", 1 },
        { "{}", "error: {path}: This song file holds no score.", 1 },
        { "null", "error: {path}: the document is the JSON literal null, which holds no score", 1 },
        { " ", "error: {path}: Invalid JSON at line 1, byte 2: there is no JSON value, only white space.", 1 },
        { "{'score':{'measure':{'1':{'bpm':'fast'}}}}", "error: {path}: Cannot unmarshal type long Path 'score.measure.1.bpm', line 1, position 38.", 1 },
        { "{'score':{'note':{'1':{'type':'Half'}}}}", "error: {path}: Cannot unmarshal type TypeEnum Path 'score.note.1.type', line 1, position 36.", 1 },
        { "[]", "error: {path}: Expected an object, found an array. Path '', line 1, position 1.", 1 },
        { Fixture.Replace("'title':'Fixture'", "'title':'Two\\nlines \\u001b[31mred'"), "ok: Two\\nlines \\u001B[31mred, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'title':'Fixture'", "'title':'" + new string('x', 100) + "'"), $"ok: {new string('x', 80)}…, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'title':'Fixture'", "'title':'a\\tb\\u0085c\\u2028d'"), "ok: a\\tb\\u0085c\\u2028d, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'title':'Fixture'", "'title':'Riff \\u202Egpj.exe \\u2066x\\u2069'"), "ok: Riff \\u202Egpj.exe \\u2066x\\u2069, 3 measures, 4 notes, 100 bpm", 0 },
        { Fixture.Replace("'time':2,'leftHand':[],", "'time':0,'leftHand':[],"), "ok: Fixture, 3 measures, 4 notes, 100 bpm\nwarning: note \"2\" has \"time\" 0 and no note after it in measure \"2\": a note of no length sounds together with the note after it", 0 },
        { Fixture.Replace("'1':{'time':2,", "'1':{'time':0,"), "ok: Fixture, 3 measures, 4 notes, 100 bpm", 0 },
    };

    /// <summary>
    /// The output is compared whole, so a warning too many fails a case as surely as a wrong
    /// summary. {path} in the expected text stands for the file's real path, known only at run
    /// time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ReportsTheSongOrTheError(string contents, string lines, int exitCode)
    {
        // The file name is part of the expectations: a score with a blank title is reported as
        // song.json.
        var path = Path.Combine(_folder, "song.json");
        File.WriteAllText(path, contents.Replace('\'', '"'));
        // A fixed line ending lets the expected texts use "\n" on any platform.
        var output = new StringWriter { NewLine = "\n" };

        var code = CheckSongCommand.Run(path, output);

        Assert.Equal(lines.Replace("{path}", path, StringComparison.Ordinal) + "\n", output.ToString());
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void A_song_of_chords_checks_without_a_warning_for_each_chord_note()
    {
        // 16 measures of four three-note chords: each chord is two notes of no length and the note they sound with.
        var notes = new List<string>();
        // Measure 1 gives only the tempo and beats, yet it is in the timeline here, so it counts
        // among the 17 measures while adding no notes.
        var measures = new List<string> { "'1':{'bpm':'90','beat':'4','notes':[]}" };
        var id = 0;
        for (var m = 2; m <= 17; m++)
        {
            var ids = new List<string>();
            for (var chord = 0; chord < 4; chord++)
            {
                for (var k = 0; k < 3; k++)
                {
                    id++;
                    // The times 0, 0 and 1 make three notes sound as one chord of one beat, and
                    // four chords fill the measure's four beats. The hand entries 1 to 3 are
                    // shared by the chords: A3, C4 and E4 on strings 3, 2 and 1.
                    notes.Add($"'{id}':{{'time':{(k < 2 ? 0 : 1)},'leftHand':['{1 + k}'],'rightHand':['{1 + k}']}}");
                    ids.Add($"'{id}'");
                }
            }
            measures.Add($"'{m}':{{'notes':[{string.Join(',', ids)}]}}");
        }
        var song = "{'score':{'infos':{'title':'Chords'},'timeline':[" + string.Join(',', Enumerable.Range(1, 17).Select(static m => $"'{m}'")) + "]," +
            "'measure':{" + string.Join(',', measures) + "},'note':{" + string.Join(',', notes) + "}," +
            "'rightHand':{'1':{'string':3},'2':{'string':2},'3':{'string':1}}," +
            "'leftHand':{'1':{'pitch':{'3':'A3'},'fret':2,'string':3},'2':{'pitch':{'2':'C4'},'fret':1,'string':2},'3':{'pitch':{'1':'E4'},'fret':0,'string':1}}}}";
        var path = Path.Combine(_folder, "chords.json");
        File.WriteAllText(path, song.Replace('\'', '"'));
        var output = new StringWriter { NewLine = "\n" };

        Assert.Equal(0, CheckSongCommand.Run(path, output));
        // 16 measures × 4 chords × 3 notes are 192. Equality with a single line proves that no
        // warning follows: a note of no length is warned about only when no note comes after it in
        // its measure.
        Assert.Equal("ok: Chords, 17 measures, 192 notes, 90 bpm\n", output.ToString());
    }

    // (how the song file is encoded, the reason it is refused, or null when it is read).
    public static TheoryData<string, string?> Encodings => new()
    {
        { "utf8", null },
        { "utf8 with its mark", null },
        { "two marks", "it begins with two byte order marks, and UTF-8 text has one at most" },
        { "utf16", "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8" },
        { "utf16 without its mark", "it holds a NUL character at line 1, byte 2, which no text file has (it may be UTF-16 or UTF-32 without its byte order mark)" },
        { "utf32", "it is UTF-32 text, and only UTF-8 is read: save it as UTF-8" },
        { "latin1", "the bytes at line 1, byte 32 are not UTF-8 text" },
    };

    // check-song and the board's loader read a file's bytes through one decoder, so they take and refuse the same files for the same reason.
    [Theory]
    [MemberData(nameof(Encodings))]
    public void CheckSongAndTheBoardDecodeASongFileAlike(string encoding, string? reason)
    {
        // The é is what sets the encodings apart: Latin-1 writes it as one byte that is not valid
        // UTF-8 before a quote, while pure ASCII text would have the same bytes in both.
        var text = SongFixture.Linked.Replace('\'', '"').Replace("\"Fixture\"", "\"Café\"", StringComparison.Ordinal);
        // GetBytes never adds a byte order mark, so the marks are put in front by hand. Without
        // one, UTF-16 shows itself by the zero byte after the first ASCII character, which is the
        // NUL at byte 2.
        byte[] bytes = encoding switch
        {
            "utf8 with its mark" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)],
            "two marks" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)],
            "utf16" => [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(text)],
            "utf16 without its mark" => Encoding.Unicode.GetBytes(text),
            "utf32" => [.. Encoding.UTF32.Preamble, .. Encoding.UTF32.GetBytes(text)],
            "latin1" => Encoding.Latin1.GetBytes(text),
            _ => Encoding.UTF8.GetBytes(text),
        };
        var path = Path.Combine(_folder, "song.json");
        File.WriteAllBytes(path, bytes);
        var output = new StringWriter();

        var code = CheckSongCommand.Run(path, output);
        // The board's side gets the score's own size limit, so the two results can differ only by
        // the "error: " that the command puts in front.
        var board = FileTextLoader.Read(path, ScoreJson.MaxFileBytes);

        if (reason == null)
        {
            Assert.Equal(0, code);
            Assert.StartsWith("ok: Café, ", output.ToString(), StringComparison.Ordinal);
            // The text must come back without its byte order mark, since the expected string has
            // none even in the case that writes one.
            Assert.Equal(text, board.Text);
        }
        else
        {
            Assert.Equal(1, code);
            Assert.Equal($"error: {path}: {reason}", output.ToString().TrimEnd());
            Assert.Equal($"{path}: {reason}", board.Error);
        }
    }

    // (file, the reason given after its path); {folder} stands for the test's folder. The refusals
    // themselves are the file layer's; here the line names the file, escaped, with the score's own limit.
    [Theory]
    [InlineData("{folder}/missing.json", "there is no such file")]
    [InlineData("/dev/zero", "it is a device, not a file")]
    [InlineData("{folder}/huge.json", "the file is 65 MB, more than the 64 MB it may have")]
    [InlineData("{folder}/bad\u001b[2Jname.json", "there is no such file")]
    public void AFileThatCannotBeReadIsAnErrorLine(string name, string reason)
    {
        var path = name.Replace("{folder}", _folder, StringComparison.Ordinal);
        // Setting the length gives a file of 65 × 2^20 bytes, 1 MB over the limit, with no content
        // written. The block closes it before the command opens it.
        using (var huge = File.Create(Path.Combine(_folder, "huge.json")))
            huge.SetLength(65L << 20);
        var output = new StringWriter();

        var code = CheckSongCommand.Run(path, output);

        Assert.Equal(1, code);
        Assert.Equal($"error: {path.Replace("\u001b", "\\u001B", StringComparison.Ordinal)}: {reason}", output.ToString().TrimEnd());
    }

    // A folder on the way that may not be looked inside, or a name longer than a file name may be, is
    // not "no such file". Root may look inside any folder, so the run is made as the user nobody then.
    [Theory]
    [InlineData("locked", "there is no permission to look inside the folder {folder}/locked, which holds it")]
    [InlineData("unreadable", "there is no permission to read it")]
    [InlineData("long name", "the name \"xxxxxxxxxxxxxxxxxxxx…\" is 305 bytes long, more than the 255 a file name may have")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_that_may_not_be_reached_or_named_says_why(string kind, string reason)
    {
        // A folder of its own, because its permissions are changed here and have to be put back
        // before it can be deleted.
        var folder = Directory.CreateTempSubdirectory("fretline-perm-").FullName;
        try
        {
            // 0x1ED is octal 755: other users may pass through this folder, so a refusal comes
            // from the case's own obstacle and not from the temporary folder around it.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1ED);
            var locked = Path.Combine(folder, "locked");
            Directory.CreateDirectory(locked);
            var path = kind switch
            {
                "locked" => Path.Combine(locked, "song.json"),
                "unreadable" => Path.Combine(folder, "song.json"),
                _ => Path.Combine(folder, new string('x', 300) + ".json"),
            };
            // The name of 300 letters and ".json" is 305 bytes, too long for the file to be
            // created, so that case checks a path with nothing behind it.
            if (kind != "long name")
                File.WriteAllText(path, SongFixture.Linked.Replace('\'', '"'));
            // Without the execute right a folder's entries cannot be reached, even by its owner.
            // This comes after the file is written, since a test not run as root could no longer
            // write into the folder.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (kind == "unreadable")
                File.SetUnixFileMode(path, UnixFileMode.UserWrite);

            var result = RunAsSomeoneElse(["check-song", path]);

            Assert.Equal(1, result.ExitCode);
            Assert.Equal($"error: {path}: {reason.Replace("{folder}", folder, StringComparison.Ordinal)}", result.Output.Trim());
        }
        finally
        {
            // 0x1C0 is octal 700: the owner gets the execute right back, without which the
            // recursive delete could not look inside the locked folder. It stands in the finally
            // block so that a failed assertion leaves nothing behind.
            File.SetUnixFileMode(Path.Combine(folder, "locked"), (UnixFileMode)0x1C0);
            Directory.Delete(folder, recursive: true);
        }
    }

    // As root, the run is made as nobody, who owns none of the test's files; as anyone else, as that user.
    private static Fretline.Result RunAsSomeoneElse(string[] args)
    {
        // Root passes permission checks, so under root the cases would find the file readable;
        // setpriv then starts the executable with the lesser rights.
        var root = Environment.UserName == "root";
        var info = new System.Diagnostics.ProcessStartInfo(root ? "setpriv" : Fretline.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (root)
        {
            // The supplementary groups are cleared as well as the user and group changed, or
            // root's groups could still grant access.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Fretline.Executable })
                info.ArgumentList.Add(a);
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var process = System.Diagnostics.Process.Start(info)!;
        // Both streams are read while the process runs: waiting for the exit first could hang once
        // a pipe's buffer is full and the process blocks on writing.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "check-song did not finish");
        return new Fretline.Result(process.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public async Task An_endless_pipe_is_refused_at_once()
    {
        using var pipe = new EndlessPipe("endless.json");
        var output = new StringWriter();

        // The command is synchronous and would read an endless pipe forever, so it runs on another
        // thread, and a wait over 20 s fails the test with a TimeoutException where it would
        // otherwise hang.
        var code = await Task.Run(() => CheckSongCommand.Run(pipe.Path, output)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, code);
        Assert.Equal($"error: {pipe.Path}: it is a pipe, not a file", output.ToString().TrimEnd());
    }

    /// <summary>
    /// The 129 and 43 notes are the counts the board tests expect at the end of the same songs, so
    /// an edit to a song has to change both places.
    /// </summary>
    [Theory]
    [InlineData(BuiltInSongs.FF7, "ok: Rising Arpeggios, 20 measures, 129 notes, 72 bpm")]
    [InlineData(BuiltInSongs.SevenNationArmy12, "ok: Seven Nation Army, 15 measures, 43 notes, 120 bpm")]
    public void The_built_in_songs_pass_with_their_summary_and_no_warning(string name, string summary)
    {
        var path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, BuiltInSongs.Text(name));
        var output = new StringWriter();

        Assert.Equal(0, CheckSongCommand.Run(path, output));
        // Only the line ending is trimmed, so a warning after the summary would make the texts
        // differ.
        Assert.Equal(summary, output.ToString().TrimEnd());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

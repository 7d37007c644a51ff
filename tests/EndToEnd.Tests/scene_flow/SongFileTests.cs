namespace Fretline.Tests.SceneFlow;

public sealed class SongFileTests : IDisposable
{
    private static readonly string Song = SongFixture.Linked.Replace('\'', '"');

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-song-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string relative, string text) => FolderFiles.Write(_folder, relative, text);

    [Fact]
    public void A_song_given_on_the_command_line_reaches_the_board_with_its_text()
    {
        var path = Write(Path.Combine("my songs", "Ёлочка ü.json"), Song);
        var result = Fretline.Run(["--headless", "--song", path, "--frames", "240"]);
        Fretline.AssertClean(result);
        var lines = result.Lines;
        Assert.Contains("Scene loaded: Songs (2)", lines);
        Assert.Contains(Song, lines);
        Assert.Contains("Scene loaded: Board (3)", lines);
        Assert.True(Array.IndexOf(lines, Song) < Array.IndexOf(lines, "Scene loaded: Board (3)"));
        Assert.DoesNotContain(lines, l => l.StartsWith("Song file not loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("empty", "the file is empty")]
    [InlineData("odd name", "bad\\u001B[2Jname\\u202Egpj.json: there is no such file")]
    public void A_song_that_cannot_be_read_is_shown_in_the_Songs_scene_and_the_board_never_loads(string kind, string reason)
    {
        var path = kind switch
        {
            "missing" => Path.Combine(_folder, "gone.json"),
            "odd name" => Path.Combine(_folder, "bad\u001b[2Jname\u202Egpj.json"),
            _ => Write("empty.json", ""),
        };
        var result = Fretline.Run(["--headless", "--song", path, "--frames", "240", "--dump-text"]);
        Fretline.AssertClean(result);
        Assert.DoesNotContain("Scene loaded: Board (3)", result.Lines);
        Assert.Contains(result.Lines, l => l.StartsWith("Song file not loaded: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // The message on screen is broken into lines that fit its panel.
        var shown = result.Output[result.Output.IndexOf("text: Could not open the song: ", StringComparison.Ordinal)..];
        Assert.Contains(reason, shown[..shown.IndexOf("text: ◀ Tuner", StringComparison.Ordinal)].ReplaceLineEndings(" "));
        Assert.Contains("text: Open song file…", result.Lines);
        Assert.DoesNotContain('\u001b', result.Output);
    }

    // A headless run waits for the song's read in the background instead of counting frames, and bounds
    // it by the clock: a large song reaches the board within a few frames, and a file over the limit is
    // refused for its size, not for taking too many frames.
    [Theory]
    [InlineData(20, null)]
    [InlineData(65, "the file is 65 MB, more than the 64 MB it may have")]
    public void A_large_song_is_waited_for_and_one_over_the_limit_is_refused_for_its_size(int megabytes, string? reason)
    {
        var path = Path.Combine(_folder, "large.json");
        using (var file = File.Create(path))
        {
            var song = System.Text.Encoding.UTF8.GetBytes(Song);
            file.Write(song);
            // JSON allows white space after the value; it makes the file large without making the song longer.
            var blanks = new byte[1 << 20];
            Array.Fill(blanks, (byte)' ');
            for (var written = song.Length; written < (long)megabytes << 20; written += blanks.Length)
                file.Write(blanks, 0, (int)Math.Min(blanks.Length, ((long)megabytes << 20) - written));
        }
        var result = Fretline.Run(["--headless", "--song", path, "--frames", "20"]);
        Fretline.AssertClean(result);
        if (reason == null)
        {
            Assert.Contains("Scene loaded: Board (3)", result.Lines);
        }
        else
        {
            Assert.Contains($"Song file not loaded: {path}: {reason}", result.Lines);
            Assert.DoesNotContain(result.Lines, l => l.Contains("did not load within", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Open@8", true)]
    [InlineData("Cancel@8", false)]
    public void A_script_picks_a_file_in_the_browser_or_cancels_it(string last, bool picked)
    {
        Write("picked song.json", Song);
        Write("notes.txt", "not a song");
        Directory.CreateDirectory(Path.Combine(_folder, "more songs"));
        var result = Fretline.Run(
            ["--headless", "--scene", "songs", "--frames", "240", "--click", "Open song file…@3", "--click", "picked song.json@6", "--click", last, "--dump-text"],
            workingDirectory: _folder);
        Fretline.AssertClean(result);
        Assert.Contains("Click \"picked song.json\"", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("No control with the caption", StringComparison.Ordinal));
        Assert.Equal(picked, result.Lines.Contains("Scene loaded: Board (3)"));
        Assert.Equal(picked, result.Lines.Contains(Song));
        if (!picked)
            Assert.Contains("text: Open song file…", result.Lines);
    }

    // The README's scripted pick, run as printed there in a folder holding song.json alone: the first
    // click on the file selects it (nothing is selected before), "Open" opens it, and the run waits for
    // the read in the background, so the board is reached within the frames the example gives.
    [Fact]
    public void The_scripted_pick_in_the_README_works_as_printed()
    {
        var readme = File.ReadAllLines(Path.Combine(RepoPaths.RepoRoot!, "README.md"));
        var line = readme[Array.FindIndex(readme, l => l.StartsWith("A scripted pick of `song.json`", StringComparison.Ordinal)) + 1];
        var command = line.Trim('`', '.');
        Assert.StartsWith("fretline ", command, StringComparison.Ordinal);
        var args = System.Text.RegularExpressions.Regex.Matches(command["fretline ".Length..], "\"([^\"]*)\"|(\\S+)")
            .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)
            .ToArray();
        Write("song.json", Song);

        var result = Fretline.Run(args, workingDirectory: _folder);

        Fretline.AssertClean(result);
        Assert.Equal(["Click \"Open song file…\"", "Click \"song.json\"", "Click \"Open\""], result.Lines.Where(l => l.StartsWith("Click ", StringComparison.Ordinal)));
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("No control with the caption", StringComparison.Ordinal));
        Assert.Contains(Song, result.Lines);
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
    }

    // File names may hold a terminal's escapes, line breaks or a turn of direction: the browser shows
    // them escaped, --dump-text prints them so, and a script clicks the name as shown.
    [Fact]
    public void File_names_are_shown_and_printed_escaped_and_clicked_as_shown()
    {
        Write("bad\u001b[2Jname.json", Song);
        Write("two\nlines.json", Song);
        Write("Riff \u202Egpj.json", Song);

        var shown = Fretline.Run(["--headless", "--scene", "songs", "--frames", "5", "--click", "Open song file…@3", "--dump-text"], workingDirectory: _folder);
        var result = Fretline.Run(
            ["--headless", "--scene", "songs", "--frames", "12", "--click", "Open song file…@3", "--click", "two\\nlines.json@5", "--click", "two\\nlines.json@7"],
            workingDirectory: _folder);

        Fretline.AssertClean(shown);
        Assert.Contains("text: bad\\u001B[2Jname.json", shown.Lines);
        Assert.Contains("text: two\\nlines.json", shown.Lines);
        Assert.Contains("text: Riff \\u202Egpj.json", shown.Lines);
        Assert.DoesNotContain('\u001b', shown.Output);
        Assert.DoesNotContain('\u202E', shown.Output);
        Fretline.AssertClean(result);
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
    }

    [Fact]
    public void A_song_with_a_scene_other_than_the_way_to_the_board_is_refused()
    {
        var result = Fretline.Run(["--headless", "--song", "x.json", "--scene", "tuner", "--frames", "1"]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--song starts in the Songs scene", result.Error);
    }
}

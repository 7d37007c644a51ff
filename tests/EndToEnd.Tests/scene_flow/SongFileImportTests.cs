/*
 * Runs the game headless on tab files written to a temporary folder and reads its printed lines to
 * see which notes came due, which scene loaded and what was refused. The expected notes come from
 * reading the same bytes directly with SongFile and Performance, so the note checks cover the way
 * from file to board and not the parsing itself. Later tests run the game several times on one
 * config folder, where each run depends on the songs and index the run before it left on disk.
 */
using Fretline.Game.Import;
using Fretline.Tests.Board;

namespace Fretline.Tests.SceneFlow;

/// <summary>Guitar Pro, MusicXML and MIDI files opened in the game as a player opens them: named on the command line, picked in the browser, or chosen track by track.</summary>
public sealed class SongFileImportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, theory rows included, starts
    /// with an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-song-import-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes) => FolderFiles.Write(_folder, name, bytes);

    // The strings and frets a track plays, in order, as the board's Due: lines give them.
    private static List<(int String, int Fret)> Played(byte[] file, int track) =>
        [.. Performance.Of(SongFile.Read(file), track).Notes.Select(static n => (n.String, n.Fret))];

    /// <summary>
    /// Keeps string and fret only, to match the shape of Played. Pitch and due time are dropped, so
    /// a note that comes due at the wrong moment does not fail these comparisons.
    /// </summary>
    private static List<(int String, int Fret)> Due(Fretline.Result result) =>
        [.. DueSchedule.Read(result.Lines).Select(static d => (d.String, d.Fret))];

    // Notes struck together may be told in any order; what is due, and in which chord, is the same.
    private static void AssertSameNotes(List<(int String, int Fret)> expected, List<(int String, int Fret)> actual) =>
        Assert.Equal(expected.Order(), actual.Order());

    [Theory]
    [InlineData("gp5", "riff.gp5")]
    [InlineData("musicxml", "riff.musicxml")]
    [InlineData("mid", "riff.mid")]
    public void A_song_file_on_the_command_line_plays_to_its_end(string format, string name)
    {
        var bytes = TabFixtures.All().Single(f => f.Format == format).Bytes;
        var path = Write(name, bytes);

        var result = Fretline.Run(["--headless", "--song", path, "--frames", "900", "--dump-text"]);

        Fretline.AssertClean(result);
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
        AssertSameNotes(Played(bytes, 0), Due(result));
        // The end line shows that 900 frames, 15 s at 60 a second, were enough for the song to
        // finish; a longer fixture would need more.
        Assert.NotNull(DueSchedule.SongEnd(result.Lines));
        Assert.DoesNotContain(result.Lines, static l => l.StartsWith("Song file not loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tracks count from 0 and the band has four, 0 to 3. Tracks 1 and 2 play, 3 exists but is for
    /// drums, and 7 is out of range, so the two refusals have different reasons.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, "track 3 (Drums) cannot be played on the board: it is for drums")]
    [InlineData(7, "there is no track 7; the tracks are 0 to 3")]
    public void The_track_named_on_the_command_line_is_played_without_asking(int track, string? refusal)
    {
        var band = TabFixtures.Band();
        var path = Write("band.gp5", band);

        var result = Fretline.Run(["--headless", "--song", path, "--track", $"{track}", "--frames", "600", "--dump-text"]);

        // Refused tracks go through this check too: the refusal is a line in the output of a run
        // that goes on, whereas a malformed option ends the game with exit code 1.
        Fretline.AssertClean(result);
        Assert.DoesNotContain(result.Lines, static l => l.StartsWith("text: Choose a track", StringComparison.Ordinal));
        if (refusal == null)
        {
            Assert.Contains("Scene loaded: Board (3)", result.Lines);
            AssertSameNotes(Played(band, track), Due(result));
        }
        else
        {
            Assert.DoesNotContain("Scene loaded: Board (3)", result.Lines);
            Assert.Contains($"Song file not loaded: {path}: {refusal}", result.Lines);
        }
    }

    [Fact]
    public void Without_a_track_the_command_line_plays_the_first_guitar_track()
    {
        var band = TabFixtures.Band();
        var result = Fretline.Run(["--headless", "--song", Write("band.gp5", band), "--frames", "600"]);
        Fretline.AssertClean(result);
        AssertSameNotes(Played(band, 0), Due(result));
        Assert.Contains("Song file: band.gp5, track 0 (Lead guitar): 6 notes, 4.0 s", result.Lines);
    }

    [Theory]
    [InlineData("--track", "x", "--track wants a track's number, counted from 0, not \"x\"")]
    [InlineData("--song", "song.json", "--track chooses a track of the Guitar Pro, MusicXML or MIDI file given with --song")]
    public void A_track_without_a_song_file_of_tracks_is_refused(string option, string value, string error)
    {
        // Each row spoils one argument and keeps the other plausible: "x" is no number, and
        // song.json is not a file with tracks. None of these files is written, so the expected
        // message has to come from looking at the arguments, not from opening a file.
        string[] args = option == "--track" ? ["--headless", "--song", "a.gp5", "--track", value] : ["--headless", "--song", value, "--track", "1"];
        var result = Fretline.Run([.. args, "--frames", "1"]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(error, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_song_file_is_shown_in_the_Songs_scene_and_the_board_never_loads()
    {
        // Cutting a well-formed file to its first 300 bytes leaves a start that can be read and
        // then too little data, which leads to the "ends too early" reason checked below.
        var path = Write("broken.gp5", GuitarProBytes.Write(5, 120, "Broken", TabFixtures.Riff)[..300]);

        var result = Fretline.Run(["--headless", "--song", path, "--frames", "120", "--dump-text"]);

        Fretline.AssertClean(result);
        Assert.DoesNotContain("Scene loaded: Board (3)", result.Lines);
        Assert.Single(result.Lines, l => l.StartsWith($"Song file not loaded: {path}: the file ends too early", StringComparison.Ordinal));
        Assert.Contains(result.Lines, static l => l.StartsWith("text: Could not open the song: ", StringComparison.Ordinal));
        Assert.Contains("text: Open song file…", result.Lines);
    }

    // The browser opens the file, the chooser asks, and a script clicks the track by its name.
    [Fact]
    public void A_file_picked_in_the_browser_asks_which_track_and_a_script_clicks_one()
    {
        var band = TabFixtures.Band();
        Write("band.gp5", band);

        // The clicks follow the screens: frame 3 opens the browser, 6 selects the file, 8 opens
        // it, and in the second run 12 picks the track. This run stops at frame 14 with no track
        // picked, so the chooser is still up and the board must not have loaded. The browser has
        // to find band.gp5 without changing folder, hence the working directory.
        var asked = Fretline.Run(["--headless", "--scene", "songs", "--frames", "14", "--click", "Open song file…@3", "--click", "band.gp5@6", "--click", "Open@8", "--dump-text"], workingDirectory: _folder);
        var played = Fretline.Run(
            ["--headless", "--scene", "songs", "--frames", "600", "--click", "Open song file…@3", "--click", "band.gp5@6", "--click", "Open@8", "--click", "Rhythm guitar@12"],
            workingDirectory: _folder);

        Fretline.AssertClean(asked);
        Assert.Contains("text: Choose a track", asked.Lines);
        Assert.Contains("text: Rhythm guitar", asked.Lines);
        Assert.DoesNotContain("Scene loaded: Board (3)", asked.Lines);
        Fretline.AssertClean(played);
        Assert.Contains("Click \"Rhythm guitar\"", played.Lines);
        Assert.Contains("Scene loaded: Board (3)", played.Lines);
        AssertSameNotes(Played(band, 1), Due(played));
    }

    // Songs opened in one run are kept in the songs folder under --config-dir and listed, newest first, in the
    // next; a script plays one by its title.
    [Fact]
    public void Songs_opened_in_a_run_are_kept_and_listed_newest_first_in_the_next_run()
    {
        var config = Path.Combine(_folder, "config");
        var band = TabFixtures.Band();
        // The order sets the expected list: the riff is opened first and the band second, so the
        // band is the newest. Each song gets a run of its own, so the later listing can only come
        // from what was saved on disk.
        foreach (var (name, bytes, track) in new[] { ("riff.gp5", TabFixtures.All().First(f => f.Format == "gp5").Bytes, "0"), ("band.gp5", band, "1") })
            Fretline.AssertClean(Fretline.Run(["--headless", "--config-dir", config, "--song", Write(name, bytes), "--track", track, "--frames", "5"]));
        var songs = Path.Combine(config, "songs");
        // Two songs and the index.
        Assert.Equal(3, Directory.GetFiles(songs).Length);

        var listed = Fretline.Run(["--headless", "--config-dir", config, "--scene", "songs", "--frames", "3", "--dump-text"]);
        var played = Fretline.Run(["--headless", "--config-dir", config, "--scene", "songs", "--frames", "600", "--click", "Riff@3"]);

        Fretline.AssertClean(listed);
        var lines = listed.Lines.ToList();
        Assert.Contains("text: Your songs (2) · click one to play it", lines);
        // IndexOf gives -1 for a missing line, which would count as coming before everything, so
        // the newest must also be at least 0. If "Riff" is missing, its -1 makes the comparison
        // false and the check fails as well.
        Assert.True(lines.IndexOf("text: Band practice") is var newest and >= 0 && newest < lines.IndexOf("text: Riff"), listed.Output);
        Assert.Contains("text: The Practice Room", lines);
        Assert.Contains("text: Drop D", lines);
        Fretline.AssertClean(played);
        Assert.Contains("Scene loaded: Board (3)", played.Lines);
        AssertSameNotes(Played(TabFixtures.All().First(f => f.Format == "gp5").Bytes, 0), Due(played));
        // The songs folder goes under the user's data folder when no --config-dir is given.
        var data = Path.Combine(_folder, "data");
        // Pointing XDG_DATA_HOME into the temporary folder keeps the run out of the real user's
        // data. It reuses the band.gp5 written by the loop above, so the folder ends up with one
        // song and the index, two files.
        Fretline.AssertClean(Fretline.Run(["--headless", "--song", Path.Combine(_folder, "band.gp5"), "--frames", "5"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data, "fretline", "songs")).Length);
    }

    [Fact]
    public void A_damaged_index_is_reported_the_game_goes_on_and_the_next_song_is_kept_anew()
    {
        var config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(Path.Combine(config, "songs"));
        File.WriteAllText(Path.Combine(config, "songs", "index.json"), "{\"songs\": [ oops");

        var result = Fretline.Run(["--headless", "--config-dir", config, "--song", Write("band.gp5", TabFixtures.Band()), "--frames", "120", "--dump-text"]);
        // A separate run, so the song can be listed only if the first run wrote a usable index in
        // place of the damaged one.
        var next = Fretline.Run(["--headless", "--config-dir", config, "--scene", "songs", "--frames", "3", "--dump-text"]);

        Fretline.AssertClean(result);
        Assert.Contains(result.Lines, static l => l.StartsWith("Songs: the index ", StringComparison.Ordinal) && l.Contains("cannot be used (it is not valid JSON", StringComparison.Ordinal));
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
        // The damaged text is set aside unchanged under a .bad name, so whatever it held can still
        // be recovered by hand.
        Assert.Equal("{\"songs\": [ oops", File.ReadAllText(Path.Combine(config, "songs", "index.json.bad")));
        Fretline.AssertClean(next);
        Assert.Contains("text: Band practice", next.Lines);
    }
}

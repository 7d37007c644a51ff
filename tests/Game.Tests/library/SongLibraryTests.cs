/*
 * Checks the library that keeps imported songs on disk as one JSON score per song plus an index,
 * and the small helpers that name a tuning and write a length. Each test has its own temporary
 * folder, a clock it moves by hand through _now and a capture of the log. Keep writes the score
 * and the index; a second Load then reads them afresh, which is how the tests tell what reached
 * the disk from what is merely in memory. Problems with stored data are expected as log lines or
 * returned messages, not as exceptions.
 */
using System.Text;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Platform.Files;
using Fretline.Platform.Log;

namespace Fretline.Tests.Library;

public sealed class SongLibraryTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2025, 3, 1, 18, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// The songs folder itself is not created here, just the temporary folder above it. A test that
    /// writes files before the first Keep has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("fretline-library-").FullName, SongLibrary.FolderName);
    private readonly LogCapture _log;
    private DateTimeOffset _now = Start;

    public SongLibraryTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // Deletes the parent, since that is the temporary folder the test made.
        Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
    }

    private string IndexPath => Path.Combine(_folder, SongLibrary.IndexName);

    /// <summary>
    /// The clock is a lambda over the field, so a library already loaded sees later changes to
    /// _now.
    /// </summary>
    private SongLibrary Load() => SongLibrary.Load(_folder, () => _now);

    // A small song of its own title: each title gives a score text of its own.
    private static ImportedSong Song(string title, string source = "song.gp5") =>
        SongImport.Convert(SongFile.Read(GuitarProBytes.Write(5, 120, title, TabFixtures.Riff)), 0, source);

    private string[] Titles(SongLibrary library) => [.. library.Newest().Select(static s => s.Title)];

    [Fact]
    public void A_kept_song_comes_back_with_what_the_index_says_of_it_and_its_score()
    {
        // A title in any script, with quotes, as a MusicXML file may give it.
        var song = Song("Riff", "my riff.gp5") with { Title = "Ёлочка — \"live\" ✓" };
        // The file is named after the song's key, not its title, so quotes or other scripts in a
        // title never reach the file system.
        Assert.Equal($"Songs: kept \"{song.Title}\" in {Path.Combine(_folder, song.Key + ".json")}", Load().Keep(song));

        var read = Load();
        var kept = Assert.Single(read.Newest());
        // The tuning is stored as pitch names from string 1 down, the form that
        // TuningNames.Describe takes.
        Assert.Equal(new KeptSong(song.Key, "Ёлочка — \"live\" ✓", "", "E4 B3 G3 D3 A2 E2", song.Seconds, Start, "my riff.gp5", "Guitar"), kept);
        Assert.Equal(4.0, kept.Seconds, 3);
        Assert.True(read.TryRead(kept, out var text, out _));
        Assert.Equal(song.ScoreText, text);
        // The key is computed from the score text, so it can be worked out again from the file to
        // check that the content still belongs to the entry.
        Assert.Equal(SongImport.KeyOf(text), kept.Key);
        Assert.Empty(_log.Lines);
        // Only the song and the index are left in the folder: no temporary file.
        Assert.Equal([song.Key + ".json", SongLibrary.IndexName], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Songs_are_listed_newest_first_and_one_opened_again_is_kept_once_as_the_newest()
    {
        var library = Load();
        foreach (var title in new[] { "One", "Two", "Three" })
        {
            library.Keep(Song(title));
            // Moving the clock gives each song its own opening time, by which the list is sorted.
            _now = _now.AddMinutes(5);
        }
        Assert.Equal(["Three", "Two", "One"], Titles(library));
        // The same title gives the same score text and so the same key, although the source name
        // differs. The song is therefore recognised, moved to the top and not stored twice.
        Assert.StartsWith("Songs: \"One\" was kept before", library.Keep(Song("One", "one again.gp5")), StringComparison.Ordinal);
        Assert.Equal(["One", "Three", "Two"], Titles(library));
        _now = _now.AddMinutes(5);
        // The last in the list is "Two", which moves to the front without being kept again. A null
        // result means there is no problem to report.
        Assert.Null(library.Touch(library.Newest()[^1].Key));
        Assert.Equal(["Two", "One", "Three"], Titles(library));

        var read = Load();
        Assert.Equal(["Two", "One", "Three"], Titles(read));
        // "One" is now second, and its source is the name it was last opened from.
        Assert.Equal("one again.gp5", read.Newest()[1].Source);
        // Three songs and the index: keeping "One" twice added no file.
        Assert.Equal(4, Directory.GetFiles(_folder).Length);
    }

    // (what is wrong with the index, its bytes, words of the reason).
    public static TheoryData<string, byte[], string> DamagedIndexes => new()
    {
        { "not JSON", "{\"songs\": [ {\"key\": "u8.ToArray(), "it is not valid JSON at line 1" },
        { "no list", "{\"tracks\": []}"u8.ToArray(), "it holds no \"songs\" list" },
        { "a list", "[1, 2, 3]"u8.ToArray(), "it holds no \"songs\" list" },
        { "UTF-16", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{\"songs\":[]}")).ToArray(), "UTF-16" },
        { "too large", Encoding.UTF8.GetBytes("{\"songs\":[]}" + new string(' ', SongLibrary.MaxIndexBytes)), "more than the 1,048,576 (1 MB) it may have" },
        { "empty", [], "the file is empty" },
    };

    /// <summary>
    /// Each row is refused for a reason of its own. The "too large" row is valid JSON padded with
    /// spaces to 12 bytes over the limit, so its size alone must stop it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void A_damaged_index_is_reported_lists_nothing_and_is_kept_aside_when_a_song_is_next_kept(string what, byte[] bytes, string reason)
    {
        // The parameter serves to name the row in the test report.
        _ = what;
        var earlier = Song("Earlier");
        Directory.CreateDirectory(_folder);
        // Writes a score straight to the folder with no usable index entry for it, to see later
        // that it is neither deleted nor listed.
        File.WriteAllText(Path.Combine(_folder, earlier.Key + ".json"), earlier.ScoreText);
        File.WriteAllBytes(IndexPath, bytes);

        var library = Load();

        Assert.Empty(library.Newest());
        Assert.Contains(reason, library.IndexProblem, StringComparison.Ordinal);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Songs: the index {IndexPath} cannot be used (", line, StringComparison.Ordinal);
        Assert.EndsWith($"it will be kept as {IndexPath}.bad when a song is next kept", line, StringComparison.Ordinal);
        // Loading leaves the damaged index untouched; it is moved aside when Keep has a new one to
        // write.
        Assert.Equal(bytes, File.ReadAllBytes(IndexPath));
        library.Keep(Song("Later"));
        Assert.Equal(bytes, File.ReadAllBytes(IndexPath + ".bad"));
        // The new index starts from nothing, so "Earlier" does not return to the list although its
        // file is still there.
        Assert.Equal(["Later"], Titles(Load()));
        // The songs kept before stay in the folder.
        Assert.True(File.Exists(Path.Combine(_folder, earlier.Key + ".json")));
    }

    [Fact]
    public void Entries_that_cannot_be_used_are_passed_over_one_by_one_and_the_rest_are_listed()
    {
        var good = Song("Good");
        var gone = Song("Gone");
        var library = Load();
        library.Keep(good);
        library.Keep(gone);
        File.Delete(Path.Combine(_folder, gone.Key + ".json"));
        var entries = File.ReadAllText(IndexPath);
        // Searching from position 1 skips the brace that opens the whole document, so this cuts
        // out the first song's entry, "Good".
        var goodEntry = entries[entries.IndexOf('{', 1)..(entries.IndexOf('}') + 1)];
        // Five entries are each spoiled in one way, and a sound copy follows them. The
        // replacements rely on the index's exact spacing, such as a space after the colon; if that
        // changed, they would match nothing and the expected log lines would not appear.
        var bad = new[]
        {
            "\"not an object\"",
            goodEntry.Replace(good.Key, "../../../etc/pw", StringComparison.Ordinal),
            goodEntry.Replace("\"title\": \"Good\"", "\"title\": 7", StringComparison.Ordinal),
            goodEntry.Replace("\"seconds\": 4", "\"seconds\": -4", StringComparison.Ordinal),
            goodEntry.Replace("\"opened\": \"", "\"opened\": \"yesterday", StringComparison.Ordinal),
            goodEntry,
        };
        // The six entries go in front of the two already there. Entry 6 is thus the "Good" that is
        // listed, and the one first written becomes entry 7, a duplicate.
        File.WriteAllText(IndexPath, entries.Replace("\"songs\": [", "\"songs\": [" + string.Join(",", bad) + ",", StringComparison.Ordinal));

        var read = Load();

        Assert.Equal(["Good"], Titles(read));
        // Entries are counted from 1, and entry 6 has no line because it is accepted.
        Assert.Equal(
        [
            $"Songs: in {IndexPath}, entry 1: it is not an object; it is passed over",
            $"Songs: in {IndexPath}, entry 2: \"key\" must be 16 hex digits; it is passed over",
            $"Songs: in {IndexPath}, entry 3: \"title\" must be a text; it is passed over",
            $"Songs: in {IndexPath}, entry 4: \"seconds\" must be a length in seconds; it is passed over",
            $"Songs: in {IndexPath}, entry 5: \"opened\" must be a date and time; it is passed over",
            $"Songs: in {IndexPath}, entry 7: song {good.Key} is listed before; it is passed over",
            $"Songs: in {IndexPath}, the file of \"Gone\" ({gone.Key}.json) is gone; it is passed over",
        ], _log.Lines);
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("gone")]
    [InlineData("empty")]
    public void A_kept_copy_that_is_not_the_song_kept_is_refused_when_read(string damage)
    {
        var song = Song("Riff");
        var library = Load();
        library.Keep(song);
        var path = library.PathOf(song.Key)!;
        switch (damage)
        {
            case "changed":
                // The text stays a readable score with another number in it, so it is the key
                // worked out from the text that no longer matches.
                File.WriteAllText(path, song.ScoreText.Replace("120", "121", StringComparison.Ordinal));
                break;
            case "gone":
                File.Delete(path);
                break;
            default:
                File.WriteAllText(path, "");
                break;
        }
        Assert.False(library.TryRead(library.Newest()[0], out _, out var error));
        Assert.Equal(damage switch { "changed" => "its file was changed or damaged since it was kept", "gone" => "there is no such file", _ => "the file is empty" }, error);
        // Forgetting has to work in each of the three cases, even with the file already gone, or a
        // damaged song could not be taken off the list.
        Assert.Null(library.Forget(song.Key));
        Assert.Empty(Load().Newest());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_nothing_and_says_so()
    {
        var parent = Path.GetDirectoryName(_folder)!;
        // A plain file in place of the parent folder makes creating "songs" fail whatever rights
        // the test runs with, which changed permissions would not ensure.
        File.WriteAllText(_folder, "a file where the folder should be");
        var message = SongLibrary.Load(Path.Combine(_folder, "songs"), () => _now).Keep(Song("Riff"));
        Assert.StartsWith($"Songs: cannot keep \"Riff\" in {Path.Combine(_folder, "songs")} (", message, StringComparison.Ordinal);
        Assert.EndsWith("; it plays all the same", message, StringComparison.Ordinal);
        File.Delete(_folder);
        Assert.True(Directory.Exists(parent));
    }

    [Fact]
    public void A_run_that_keeps_no_songs_lists_none_and_keeps_none()
    {
        // A null folder stands for a run without storage: Keep answers with a message and the list
        // stays empty.
        var library = SongLibrary.Load(null, () => _now);
        Assert.Empty(library.Newest());
        Assert.Equal("Songs: \"Riff\" is not kept: this run keeps no songs", library.Keep(Song("Riff")));
        Assert.Empty(library.Newest());
    }

    /// <summary>
    /// The settings folder wins when both are given. With neither the result is null, which Load
    /// takes as keeping no songs.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/data/fretline", "/cfg/songs")]
    [InlineData(null, "/data/fretline", "/data/fretline/songs")]
    [InlineData(null, null, null)]
    public void The_songs_folder_is_under_the_settings_folder_given_else_under_the_data_folder(string? configDir, string? dataFolder, string? expected) =>
        Assert.Equal(expected, SongLibrary.FolderFor(configDir, dataFolder));

    /// <summary>
    /// Input runs from string 1 down while the letters are given from the lowest string up, so "E4
    /// … C2" reads "C A D G B E". Octaves count for a name: standard tuning an octave higher is not
    /// "Standard" and falls back to letters.
    /// </summary>
    [Theory]
    [InlineData(new[] { "E4", "B3", "G3", "D3", "A2", "E2" }, "Standard")]
    [InlineData(new[] { "E4", "B3", "G3", "D3", "A2", "D2" }, "Drop D")]
    [InlineData(new[] { "E4", "B3", "G3", "D3", "A2", "C2" }, "C A D G B E")]
    [InlineData(new[] { "G2", "D2", "A1", "E1" }, "E A D G")]
    [InlineData(new[] { "E5", "B4", "G4", "D4", "A3", "E3" }, "E A D G B E")]
    public void A_tuning_is_named_as_the_tuner_names_it_else_by_its_letters_from_the_lowest(string[] stringOneFirst, string words) =>
        Assert.Equal(words, TuningNames.Describe(string.Join(' ', stringOneFirst)));

    /// <summary>
    /// Seconds are rounded before they are split, so 59.6 becomes 60 and reads 1:00, not 0:60.
    /// Likewise 245.6 becomes 246 = 4 × 60 + 6. Hours appear once needed: 3725 = 3600 + 2 × 60 + 5.
    /// A length that is not a number reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.4, "0:59")]
    [InlineData(59.6, "1:00")]
    [InlineData(245.6, "4:06")]
    [InlineData(3725, "1:02:05")]
    [InlineData(double.NaN, "0:00")]
    public void A_length_reads_as_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, SongLength.Text(seconds));
}

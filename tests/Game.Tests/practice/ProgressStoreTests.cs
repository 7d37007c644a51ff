/*
 * Checks the store that keeps practice plays in an SQLite file, against a real file in a temporary
 * folder of each test's own. Plays are made with chosen hits and misses per measure, recorded
 * through one store and mostly read back through a new one on the same path, so the answers must
 * come from the file. A clock set by hand gives the times and a log capture shows what was
 * reported. The later tests put a damaged, locked, unreachable or newer file in the way and expect
 * a false or empty answer with a stated problem, not an exception.
 */
using Fretline.Game.Practice;
using Fretline.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Fretline.Tests.Practice;

public sealed class ProgressStoreTests : IDisposable
{
    private static readonly DateTimeOffset Monday = new(2025, 3, 3, 18, 30, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-progress-").FullName;
    private readonly LogCapture _log;
    private readonly ManualClock _clock = new(Monday);

    public ProgressStoreTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // Pooled SQLite connections keep the file open after they are disposed, and an open file
        // can stop the folder from being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The "data" folder does not exist when a test starts. The store has to make it on the first
    /// record, unless the test puts something there itself.
    /// </summary>
    private string DbPath => Path.Combine(_folder, "data", ProgressStore.FileName);

    private ProgressStore Store() => new(DbPath, _clock);

    // Of each measure's hits, one in three early by 60 ms, one on time and one late by 70 ms.
    private static PlayRecord Play(SongKey song, int speed, LoopRange? loop, params (int Hits, int Misses)[] measures) =>
        TalliedPlay.Of(song, speed, loop, static i => i % 3 == 0 ? -60 : i % 3 == 1 ? 0 : 70, measures);

    /// <summary>
    /// The first play has 4 + 2 + 3 hits and 3 misses: 9 of 12 is 75 %. Delays restart in each
    /// measure, so its hits fall 4 early, 3 on time and 2 late. The loop play hits 7 of 8, and 87.5
    /// % rounds up to 88. The best score is taken over both, whatever their speed or loop.
    /// </summary>
    [Fact]
    public void Two_plays_come_back_as_two_rows_with_everything_kept()
    {
        var song = SongKey.Of("Campfire chords", "{\"a\": 1}");
        var store = Store();
        Assert.True(store.RecordPlay(Play(song, 100, null, (4, 0), (2, 2), (3, 1))));
        _clock.Now = Monday.AddDays(2);
        Assert.True(store.RecordPlay(Play(song, 70, new LoopRange(2, 3), (0, 0), (3, 1), (4, 0))));

        var history = Store().History(song);
        Assert.Equal(2, history.Count);
        Assert.Equal(new PastPlay(Monday, 100, null, 12, 9, 4, 3, 2), history[0]);
        Assert.Equal(new PastPlay(Monday.AddDays(2), 70, new LoopRange(2, 3), 8, 7, 3, 2, 2), history[1]);
        Assert.Equal((75, 88), (history[0].ScorePercent, history[1].ScorePercent));
        Assert.Equal(88, Store().BestScore(song));
        // Measure 1 of the loop had no notes judged; the others add up over both plays.
        Assert.Equal([new MeasureRate(1, 4, 0), new MeasureRate(2, 5, 3), new MeasureRate(3, 7, 1)], Store().Measures(song));
        Assert.Equal([new PlayedSong(song, 2, Monday.AddDays(2))], Store().Songs());
        Assert.Empty(_log.Lines);
        Assert.Null(store.Problem);
    }

    /// <summary>
    /// The second title would end a quoted string and drop the table if it were pasted into the SQL
    /// text; the second record and the reads after it would then fail. The empty title is a song
    /// like the others.
    /// </summary>
    [Theory]
    [InlineData("Robert's \"Blues\"")]
    [InlineData("x'); DROP TABLE plays; --")]
    [InlineData("Ünïcødé — 弦")]
    [InlineData("")]
    public void Song_titles_go_in_as_parameters_and_come_back_as_written(string title)
    {
        var song = SongKey.Of(title, "{\"title\": 1}");
        var other = SongKey.Of("Other", "{}");
        var store = Store();
        Assert.True(store.RecordPlay(Play(song, 80, null, (3, 1))));
        Assert.True(store.RecordPlay(Play(other, 80, null, (1, 1))));
        var songs = Store().Songs();
        Assert.Equal(2, songs.Count);
        Assert.Contains(songs, s => s.Song == song);
        Assert.Single(Store().History(song));
        Assert.Equal(75, Store().BestScore(song));
    }

    /// <summary>
    /// A key depends on the title and the text of the score together, so an edited score starts a
    /// history of its own. A best score of 0 (one note, missed) differs from null, which means
    /// never played.
    /// </summary>
    [Fact]
    public void Songs_of_one_title_and_different_scores_are_kept_apart()
    {
        var first = SongKey.Of("Riff", "{\"v\": 1}");
        var edited = SongKey.Of("Riff", "{\"v\": 2}");
        Assert.NotEqual(first, edited);
        Assert.Equal(first, SongKey.Of("Riff", "{\"v\": 1}"));
        var store = Store();
        store.RecordPlay(Play(first, 100, null, (1, 0)));
        store.RecordPlay(Play(edited, 100, null, (0, 1)));
        Assert.Equal((100, 0), (store.BestScore(first), store.BestScore(edited)));
        Assert.Null(store.BestScore(SongKey.Of("Never played", "")));
    }

    /// <summary>
    /// The noise comes from a formula, so each run gets the same bytes. The last case carries the
    /// 16 bytes that open every SQLite file but lacks the rest of the header, so a check of those
    /// bytes alone would let it through.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text", "these are my notes, not a database\n"u8.ToArray() },
        { "noise", Enumerable.Range(0, 8192).Select(static i => (byte)(i * 7919 % 251)).ToArray() },
        { "a header and nothing else", "SQLite format 3\0"u8.ToArray() },
    };

    /// <summary>
    /// The record finds the damage and logs it; the three reads after it answer empty or null
    /// without a second line. Comparing the bytes at the end shows that the store neither repaired
    /// nor replaced the player's file.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_once_left_as_it_is_and_the_game_goes_on_without_history(string kind, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        File.WriteAllBytes(DbPath, bytes);
        var store = Store();
        var song = SongKey.Of("Riff", "{}");

        Assert.False(store.RecordPlay(Play(song, 100, null, (1, 0))), kind);
        Assert.Empty(store.History(song));
        Assert.Null(store.BestScore(song));
        Assert.Empty(store.Songs());
        Assert.NotNull(store.Damaged);
        Assert.Equal(store.Damaged, store.Problem);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Progress: The history file {DbPath} is damaged (", line);
        Assert.EndsWith("); playing on without history", line);
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_reported_and_the_next_call_tries_again()
    {
        var song = SongKey.Of("Riff", "{}");
        var store = Store();
        Assert.True(store.RecordPlay(Play(song, 100, null, (1, 0))));
        // Without pooling, disposing this connection really closes it, which rolls back the open
        // transaction and frees the lock before the last record.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var exclusive = other.CreateCommand();
            exclusive.CommandText = "BEGIN EXCLUSIVE";
            exclusive.ExecuteNonQuery();

            Assert.False(store.RecordPlay(Play(song, 90, null, (1, 0))));
            Assert.Equal($"The history file {DbPath} cannot be used now (another program holds it locked); this play is not kept", store.Problem);
            Assert.Empty(store.History(song));
            // A lock passes, so it must not count as damage: a store that took it for damage would
            // stay without history even after the other program let go.
            Assert.Null(store.Damaged);
        }
        Assert.True(store.RecordPlay(Play(song, 80, null, (1, 0))));
        Assert.Null(store.Problem);
        Assert.Equal([100, 80], store.History(song).Select(static p => p.SpeedPercent));
        // The refused record and the refused read each log a line, unlike damage, which is logged
        // once. The play at 90 % is lost and not written later.
        Assert.Equal(2, _log.Lines.Count(static l => l.Contains("another program holds it locked", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_and_nothing_is_thrown()
    {
        var blocker = Path.Combine(_folder, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = Store();
        Assert.False(store.RecordPlay(Play(SongKey.Of("Riff", "{}"), 100, null, (1, 0))));
        // Only the start is compared, since the reason in the brackets depends on what the system
        // says.
        Assert.StartsWith($"The history file {DbPath} cannot be used now (", store.Problem);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_file_of_a_later_version_is_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        using (var later = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            later.Open();
            using var command = later.CreateCommand();
            // SQLite keeps user_version in the file for the program's own use, and the store reads
            // it to tell the layout. The table here has a single column, so a store that ignored
            // the number would meet a layout it does not know.
            command.CommandText = "CREATE TABLE plays (x); PRAGMA user_version = 7;";
            command.ExecuteNonQuery();
        }
        var store = Store();
        Assert.False(store.RecordPlay(Play(SongKey.Of("Riff", "{}"), 100, null, (1, 0))));
        Assert.Contains("written by a later Fretline, version 7", store.Damaged);
    }
}

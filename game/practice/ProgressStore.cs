using System.Globalization;
using Fretline.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Fretline.Game.Practice;

/// <summary>
/// The history of plays, in a small SQLite file: every play of a song with its date, speed, loop, notes hit, timing
/// classes and each measure's hits and misses. Every value goes in as a parameter. A damaged file is reported once and
/// left as it is, and the game goes on without history; a file another program holds locked is reported, and the
/// next call tries again. Nothing is thrown.
/// </summary>
public sealed class ProgressStore
{
    /// <summary>The history file's name in the data folder.</summary>
    public const string FileName = "progress.db";

    private const int SchemaVersion = 1;

    // SQLite's result codes for a file that is no database and for one whose pages are damaged.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS plays (
            id INTEGER PRIMARY KEY,
            played_at TEXT NOT NULL,
            song_key TEXT NOT NULL,
            title TEXT NOT NULL,
            speed_percent INTEGER NOT NULL,
            loop_first INTEGER,
            loop_last INTEGER,
            notes INTEGER NOT NULL,
            hits INTEGER NOT NULL,
            early INTEGER NOT NULL,
            on_time INTEGER NOT NULL,
            late INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS plays_by_song ON plays (song_key, played_at);
        CREATE TABLE IF NOT EXISTS measure_results (
            play_id INTEGER NOT NULL REFERENCES plays (id) ON DELETE CASCADE,
            measure INTEGER NOT NULL,
            hits INTEGER NOT NULL,
            misses INTEGER NOT NULL,
            PRIMARY KEY (play_id, measure));
        """;

    private readonly TimeProvider _clock;
    private readonly string _connection;
    private bool _ready;

    /// <summary>A store over the file at a path, dating plays by a clock; nothing is opened until first asked for.</summary>
    public ProgressStore(string path, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);
        Path = path;
        _clock = clock;
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closed means closed: no file handle stays open between calls.
            Pooling = false,
            // Seconds a call waits for another program's lock before it gives up.
            DefaultTimeout = 1,
        }.ToString();
    }

    /// <summary>The history file.</summary>
    public string Path { get; }

    /// <summary>Why the history cannot be used at all in this run (a damaged file); null while it can.</summary>
    public string? Damaged { get; private set; }

    /// <summary>What went wrong with the last call, for the player; null when it went well.</summary>
    public string? Problem { get; private set; }

    /// <summary>Keeps a play, dated now; false, with the reason in the log and in <see cref="Problem"/>, when it cannot.</summary>
    public bool RecordPlay(PlayRecord play)
    {
        ArgumentNullException.ThrowIfNull(play);
        return Use("this play is not kept", connection =>
        {
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO plays (played_at, song_key, title, speed_percent, loop_first, loop_last, notes, hits, early, on_time, late)
                VALUES ($at, $key, $title, $speed, $first, $last, $notes, $hits, $early, $onTime, $late);
                SELECT last_insert_rowid();
                """;
            insert.Parameters.AddWithValue("$at", _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$key", play.Song.Hash);
            insert.Parameters.AddWithValue("$title", play.Song.Title);
            insert.Parameters.AddWithValue("$speed", play.SpeedPercent);
            insert.Parameters.AddWithValue("$first", (object?)play.Loop?.First ?? DBNull.Value);
            insert.Parameters.AddWithValue("$last", (object?)play.Loop?.Last ?? DBNull.Value);
            insert.Parameters.AddWithValue("$notes", play.Notes);
            insert.Parameters.AddWithValue("$hits", play.Hits);
            insert.Parameters.AddWithValue("$early", play.Early);
            insert.Parameters.AddWithValue("$onTime", play.OnTime);
            insert.Parameters.AddWithValue("$late", play.Late);
            var id = (long)insert.ExecuteScalar()!;
            using var measure = connection.CreateCommand();
            measure.Transaction = transaction;
            measure.CommandText = "INSERT INTO measure_results (play_id, measure, hits, misses) VALUES ($id, $measure, $hits, $misses)";
            var idParameter = measure.Parameters.AddWithValue("$id", id);
            var number = measure.Parameters.Add("$measure", SqliteType.Integer);
            var hits = measure.Parameters.Add("$hits", SqliteType.Integer);
            var misses = measure.Parameters.Add("$misses", SqliteType.Integer);
            for (var m = 1; m <= play.Measures.Measures; m++)
            {
                if (play.Measures.HitsOf(m) + play.Measures.MissesOf(m) == 0)
                    continue;
                number.Value = m;
                hits.Value = play.Measures.HitsOf(m);
                misses.Value = play.Measures.MissesOf(m);
                measure.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }, false);
    }

    /// <summary>The best score of a song over all its plays, in %; null when it has none or the history cannot be read.</summary>
    public int? BestScore(SongKey song) => Use<int?>("the best score is not known", connection =>
    {
        int? best = null;
        using var command = Query(connection, "SELECT hits, notes FROM plays WHERE song_key = $key AND notes > 0", song);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            best = Math.Max(best ?? 0, PlayScore.Percent(reader.GetInt32(0), reader.GetInt32(1)));
        return best;
    }, null);

    /// <summary>A song's plays, oldest first; empty when it has none or the history cannot be read.</summary>
    public IReadOnlyList<PastPlay> History(SongKey song) => Use<IReadOnlyList<PastPlay>>("the history cannot be read", connection =>
    {
        var plays = new List<PastPlay>();
        using var command = Query(connection, """
            SELECT played_at, speed_percent, loop_first, loop_last, notes, hits, early, on_time, late
            FROM plays WHERE song_key = $key ORDER BY played_at, id
            """, song);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            LoopRange? loop = reader.IsDBNull(2) || reader.IsDBNull(3) ? null : new LoopRange(reader.GetInt32(2), reader.GetInt32(3));
            plays.Add(new PastPlay(Date(reader.GetString(0)), reader.GetInt32(1), loop, reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetInt32(7), reader.GetInt32(8)));
        }
        return plays;
    }, []);

    /// <summary>Each measure of a song that was ever judged, with its hits and misses over all plays, in playing order.</summary>
    public IReadOnlyList<MeasureRate> Measures(SongKey song) => Use<IReadOnlyList<MeasureRate>>("the measures cannot be read", connection =>
    {
        var measures = new List<MeasureRate>();
        using var command = Query(connection, """
            SELECT m.measure, SUM(m.hits), SUM(m.misses) FROM measure_results m JOIN plays p ON p.id = m.play_id
            WHERE p.song_key = $key GROUP BY m.measure ORDER BY m.measure
            """, song);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            measures.Add(new MeasureRate(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
        return measures;
    }, []);

    /// <summary>The songs played, the one played last first.</summary>
    public IReadOnlyList<PlayedSong> Songs() => Use<IReadOnlyList<PlayedSong>>("the songs cannot be read", connection =>
    {
        var songs = new List<PlayedSong>();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT song_key, (SELECT title FROM plays q WHERE q.song_key = p.song_key ORDER BY played_at DESC, id DESC LIMIT 1), COUNT(*), MAX(played_at)
            FROM plays p GROUP BY song_key ORDER BY MAX(played_at) DESC
            """;
        using var reader = command.ExecuteReader();
        while (reader.Read())
            songs.Add(new PlayedSong(new SongKey(reader.GetString(1), reader.GetString(0)), reader.GetInt32(2), Date(reader.GetString(3))));
        return songs;
    }, []);

    private static SqliteCommand Query(SqliteConnection connection, string sql, SongKey song)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", song.Hash);
        return command;
    }

    private static DateTimeOffset Date(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date) ? date : DateTimeOffset.UnixEpoch;

    // Opens the file (making it and its tables the first time), runs the work and closes it; a failure is reported
    // and gives the fallback.
    private T Use<T>(string consequence, Func<SqliteConnection, T> work, T fallback)
    {
        if (Damaged != null)
        {
            Problem = Damaged;
            return fallback;
        }
        try
        {
            if (!_ready && System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { } folder)
                Directory.CreateDirectory(folder);
            using var connection = new SqliteConnection(_connection);
            connection.Open();
            if (!_ready)
                Prepare(connection);
            var result = work(connection);
            Problem = null;
            return result;
        }
        catch (Exception e) when (e is InvalidDataException or SqliteException { SqliteErrorCode: NotADatabase or Corrupt })
        {
            Damaged = $"The history file {Path} is damaged ({e.Message}); playing on without history";
            EngineLog.Write("Progress: " + Damaged);
            Problem = Damaged;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Problem = $"The history file {Path} cannot be used now ({Reason(e)}); {consequence}";
            EngineLog.Write("Progress: " + Problem);
        }
        return fallback;
    }

    private void Prepare(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var answer = check.ExecuteScalar() as string;
            if (answer != "ok")
                throw new InvalidDataException(answer ?? "no answer to a check");
        }
        using (var version = connection.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version";
            var found = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (found > SchemaVersion)
                throw new InvalidDataException($"it was written by a later Fretline, version {found}");
        }
        using var create = connection.CreateCommand();
        create.CommandText = Schema + $"PRAGMA user_version = {SchemaVersion};";
        create.ExecuteNonQuery();
        _ready = true;
    }

    private static string Reason(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 } ? "another program holds it locked" : e.Message;
}

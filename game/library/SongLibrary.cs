using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;

namespace Fretline.Game.Library;

/// <summary>
/// The songs the player opened, kept converted in a folder: each as its score text in a file named by its key, and an
/// index that tells of them all. Every file is replaced in one step; an index or a song file that cannot be used is
/// reported and passed over, and the game goes on. Keeping and opening may run on a background thread; what they
/// have to say comes back as text for the main thread to log.
/// </summary>
public sealed class SongLibrary
{
    /// <summary>The songs folder's name beside the settings.</summary>
    public const string FolderName = "songs";

    /// <summary>The index file's name in the songs folder.</summary>
    public const string IndexName = "index.json";

    /// <summary>The largest index read, in bytes (some thousands of songs).</summary>
    public const int MaxIndexBytes = 1 << 20;

    private readonly object _lock = new();
    private readonly List<KeptSong> _songs = [];
    private readonly Func<DateTimeOffset> _clock;
    private bool _indexUnusable;
    private int _version;

    private SongLibrary(string? folder, Func<DateTimeOffset> clock)
    {
        Folder = folder;
        _clock = clock;
    }

    /// <summary>The songs folder, or null when this run keeps no songs.</summary>
    public string? Folder { get; }

    /// <summary>Why the index could not be used when it was read, or null.</summary>
    public string? IndexProblem { get; private set; }

    /// <summary>Goes up by one whenever the list of songs changes.</summary>
    public int Version
    {
        get
        {
            lock (_lock)
                return _version;
        }
    }

    /// <summary>The library of this run, read from the folder given to <see cref="Use"/> when first asked for.</summary>
    public static SongLibrary Current => State.Current ??= Load(State.Folder, State.Clock);

    // The host says where its game keeps the songs; they live with the game.
    private static LibraryState State => EngineState.Of<LibraryState>();

    /// <summary>Sets where this run keeps its songs (null: nowhere) and the clock that says when a song was opened; read again when next asked for.</summary>
    public static void Use(string? folder, Func<DateTimeOffset> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var state = State;
        state.Folder = folder;
        state.Clock = clock;
        state.Current = null;
    }

    /// <summary>The songs folder: under the folder the command line gave for the settings, else under the user's data folder; null when there is neither.</summary>
    public static string? FolderFor(string? configDir, string? dataFolder) =>
        configDir != null ? Path.Combine(configDir, FolderName)
        : dataFolder != null ? Path.Combine(dataFolder, FolderName)
        : null;

    /// <summary>Reads the index of a songs folder (null: a library kept nowhere). A missing index is an empty library; one that cannot be used, an entry that cannot be used and an entry whose song file is gone are reported in the engine log and passed over; a damaged index is moved aside before it is next written.</summary>
    public static SongLibrary Load(string? folder, Func<DateTimeOffset> clock)
    {
        var library = new SongLibrary(folder, clock);
        if (folder == null)
            return library;
        var index = library.IndexPath!;
        foreach (var name in ConfigFiles.RemoveStaleTemporaries(index))
            EngineLog.Write($"Songs: removed {name}, left in {folder} by a run that was stopped while saving");
        string? text = null;
        string? error = null;
        try
        {
            text = LocalFile.ReadAllText(index, MaxIndexBytes);
        }
        catch (UnreadableFileException e) when (!e.Missing)
        {
            error = e.Reason;
        }
        catch (UnreadableFileException)
        {
            return library;
        }
        var skipped = new List<string>();
        var songs = new List<KeptSong>();
        if (text != null && !SongIndex.TryRead(text, songs, skipped, out error))
            songs.Clear();
        if (error != null)
        {
            library._indexUnusable = true;
            library.IndexProblem = error;
            EngineLog.Write($"Songs: the index {index} cannot be used ({error}); no kept songs are listed, and it will be kept as {ConfigFiles.WriteTarget(index)}{ConfigFiles.AsideSuffix} when a song is next kept");
            return library;
        }
        foreach (var song in songs)
        {
            if (File.Exists(library.PathOf(song.Key)))
                library._songs.Add(song);
            else
                skipped.Add($"the file of \"{song.Title}\" ({song.Key}.json) is gone");
        }
        foreach (var why in skipped)
            EngineLog.Write($"Songs: in {index}, {why}; it is passed over");
        return library;
    }

    /// <summary>The kept songs, the one opened last first.</summary>
    public IReadOnlyList<KeptSong> Newest()
    {
        lock (_lock)
        {
            // A stable sort: songs opened at the same moment keep the index's order, the later kept first.
            return [.. _songs.Select(static (s, i) => (s, i)).OrderByDescending(static p => p.s.Opened).ThenByDescending(static p => p.i).Select(static p => p.s)];
        }
    }

    /// <summary>The file that keeps the song with this key, or null when songs are kept nowhere.</summary>
    public string? PathOf(string key) => Folder == null ? null : Path.Combine(Folder, key + ".json");

    private string? IndexPath => Folder == null ? null : Path.Combine(Folder, IndexName);

    /// <summary>Keeps a converted song (once, however often it is opened) as opened now; gives what happened, for the log.</summary>
    public string Keep(ImportedSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (Folder == null)
            return $"Songs: \"{song.Title}\" is not kept: this run keeps no songs";
        lock (_lock)
        {
            var known = _songs.FindIndex(s => s.Key == song.Key) >= 0;
            // Written again even when known, so a damaged copy is mended.
            if (!ConfigFiles.WriteAtomically(PathOf(song.Key)!, song.ScoreText, out var error))
                return $"Songs: cannot keep \"{song.Title}\" in {Folder} ({error}); it plays all the same";
            _songs.RemoveAll(s => s.Key == song.Key);
            _songs.Add(song.Kept(_clock()));
            _version++;
            var indexError = WriteIndex();
            return indexError != null ? $"Songs: \"{song.Title}\" is kept in {PathOf(song.Key)}, but {indexError}"
                : known ? $"Songs: \"{song.Title}\" was kept before, in {PathOf(song.Key)}"
                : $"Songs: kept \"{song.Title}\" in {PathOf(song.Key)}";
        }
    }

    /// <summary>Reads a kept song's score text; false with the reason when its file cannot be read or is not the song kept under that key.</summary>
    public bool TryRead(KeptSong song, out string text, out string error)
    {
        text = "";
        error = "";
        if (PathOf(song.Key) is not { } path)
        {
            error = "this run keeps no songs";
            return false;
        }
        try
        {
            text = LocalFile.ReadAllText(path, ScoreJson.MaxFileBytes);
        }
        catch (UnreadableFileException e)
        {
            error = e.Reason;
            return false;
        }
        if (SongImport.KeyOf(text) == song.Key)
            return true;
        error = "its file was changed or damaged since it was kept";
        return false;
    }

    /// <summary>Marks a kept song as opened now; gives a line for the log when the index cannot be written, else null.</summary>
    public string? Touch(string key)
    {
        lock (_lock)
        {
            var at = _songs.FindIndex(s => s.Key == key);
            if (at < 0)
                return null;
            _songs[at] = _songs[at] with { Opened = _clock() };
            _songs.Add(_songs[at]);
            _songs.RemoveAt(at);
            _version++;
            return WriteIndex() is { } error ? $"Songs: {error}" : null;
        }
    }

    /// <summary>Takes a song off the list (its file stays); gives a line for the log when the index cannot be written, else null.</summary>
    public string? Forget(string key)
    {
        lock (_lock)
        {
            if (_songs.RemoveAll(s => s.Key == key) == 0)
                return null;
            _version++;
            return WriteIndex() is { } error ? $"Songs: {error}" : null;
        }
    }

    // Called under the lock. A damaged index is moved aside first, so what it held is not lost.
    private string? WriteIndex()
    {
        var index = IndexPath!;
        if (_indexUnusable)
        {
            if (!ConfigFiles.MoveAside(index, out _, out var asideError))
                return $"the index {index} cannot be moved aside ({asideError}), so it is not written";
            _indexUnusable = false;
        }
        return ConfigFiles.WriteAtomically(index, SongIndex.Write(_songs), out var error)
            ? null
            : $"the index {index} cannot be written ({error})";
    }
}

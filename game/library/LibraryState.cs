namespace Fretline.Game.Library;

/// <summary>Where a game keeps the songs it opened, its clock for when they were opened, and the library read.</summary>
internal sealed class LibraryState
{
    public string? Folder;
    public Func<DateTimeOffset> Clock = static () => DateTimeOffset.UnixEpoch;
    public SongLibrary? Current;
}

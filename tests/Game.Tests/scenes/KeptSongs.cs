using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Tests.Support;

namespace Fretline.Tests.Scenes;

/// <summary>
/// The songs folder inside a test's own folder, songs kept in it one minute apart from <see cref="Start"/> and the
/// game's library over it a day later, and the Songs scene stepped until a song it opened is on the board.
/// </summary>
internal sealed class KeptSongs(string root)
{
    /// <summary>When the first song is kept.</summary>
    public static readonly DateTimeOffset Start = new(2025, 5, 1, 9, 0, 0, TimeSpan.Zero);

    public string Folder { get; } = Path.Combine(root, SongLibrary.FolderName);

    /// <summary>Keeps the songs one minute apart, the first at <see cref="Start"/>.</summary>
    public void Keep(params ImportedSong[] songs)
    {
        var at = Start;
        foreach (var song in songs)
        {
            var now = at;
            SongLibrary.Load(Folder, () => now).Keep(song);
            at = at.AddMinutes(1);
        }
    }

    /// <summary>The game's library over the folder, a day after <see cref="Start"/>.</summary>
    public void Use() => SongLibrary.Use(Folder, static () => Start.AddDays(1));

    /// <summary>Frames pass, each after the reads in the background are done, until the condition holds (at most 3000 frames).</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            BackgroundReads.Settle(host.Engine);
            host.Step();
        }
    }

    /// <summary>Frames pass until the board is the scene shown.</summary>
    public static void StepUntilBoard(HeadlessHost host) =>
        StepUntil(host, () => host.Engine.ActiveScene.BuildIndex == BuildList.Board);
}

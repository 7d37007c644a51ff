namespace Fretline.Game.Library;

/// <summary>A song kept in the songs folder, as its index tells of it.</summary>
/// <param name="Key">The hash of its score text, which names its file.</param>
/// <param name="Title">The song's title (the source file's name when the file gave none).</param>
/// <param name="Artist">The performing artist, empty when the file named none.</param>
/// <param name="Tuning">The open strings' notes, string 1 first ("E4 B3 G3 D3 A2 E2").</param>
/// <param name="Seconds">How long it plays, in seconds.</param>
/// <param name="Opened">When it was last opened.</param>
/// <param name="Source">The name of the file it was read from.</param>
/// <param name="Track">The name of the track played.</param>
public readonly record struct KeptSong(string Key, string Title, string Artist, string Tuning, double Seconds, DateTimeOffset Opened, string Source, string Track);

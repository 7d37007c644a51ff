namespace Fretline.Game.Library;

/// <summary>One track of a song file converted into the board's score: the score text and what the songs folder keeps of it.</summary>
/// <param name="ScoreText">The score as the board reads it.</param>
/// <param name="Key">The hash of the score text.</param>
/// <param name="Title">The song's title, or the file's name when it gives none.</param>
/// <param name="Artist">The performing artist, empty when the file names none.</param>
/// <param name="Tuning">The track's open strings, string 1 first ("E4 B3 G3 D3 A2 E2").</param>
/// <param name="Seconds">How long the track plays with its repeats, in seconds.</param>
/// <param name="Notes">The notes struck.</param>
/// <param name="Source">The name of the file it was read from.</param>
/// <param name="TrackIndex">The track's index over all the file's tracks.</param>
/// <param name="Track">The track's name.</param>
public sealed record ImportedSong(string ScoreText, string Key, string Title, string Artist, string Tuning, double Seconds, int Notes, string Source, int TrackIndex, string Track)
{
    /// <summary>What the index keeps of the song, opened at that time.</summary>
    public KeptSong Kept(DateTimeOffset opened) => new(Key, Title, Artist, Tuning, Seconds, opened, Source, Track);
}

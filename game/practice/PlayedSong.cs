namespace Fretline.Game.Practice;

/// <summary>A song in the history: its key, how often it was played and when last, in UTC.</summary>
public readonly record struct PlayedSong(SongKey Song, int Plays, DateTimeOffset LastPlayed);

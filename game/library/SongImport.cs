using System.Security.Cryptography;
using System.Text;
using Fretline.Game.Import;

namespace Fretline.Game.Library;

/// <summary>Turns one track of a song file into the board's score text and names it by a hash of that text.</summary>
public static class SongImport
{
    /// <summary>Hex digits of the hash that name a kept song (64 bits: no two songs of a player's share them).</summary>
    public const int KeyLength = 16;

    /// <summary>Plays out and converts the track with this index of the song read from the file named <paramref name="source"/>; throws <see cref="SongFormatException"/> when the track cannot be played out.</summary>
    public static ImportedSong Convert(Song song, int trackIndex, string source)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(source);
        var performance = Performance.Of(song, trackIndex);
        var text = ScoreText.Write(ScoreConversion.ToScore(song, performance));
        var track = performance.Track;
        var title = string.IsNullOrWhiteSpace(song.Title) ? Path.GetFileNameWithoutExtension(source) : song.Title.Trim();
        return new ImportedSong(text, KeyOf(text), title, song.Artist.Trim(), string.Join(' ', track.Tuning.Select(static p => p.Name)),
            performance.Seconds, performance.Notes.Count, source, trackIndex, track.Name);
    }

    /// <summary>The key of a score text: the first <see cref="KeyLength"/> hex digits of the SHA-256 of its UTF-8 bytes, lower case.</summary>
    public static string KeyOf(string scoreText)
    {
        ArgumentNullException.ThrowIfNull(scoreText);
        return System.Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(scoreText)))[..KeyLength];
    }

    /// <summary>Whether a text is a key as <see cref="KeyOf"/> makes them, so that it can safely name a file.</summary>
    public static bool IsKey(string? text) => text is { Length: KeyLength } && text.All(static c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
}

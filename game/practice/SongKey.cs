namespace Fretline.Game.Practice;

/// <summary>How the history knows a song: its title and a hash of its score's text, so that two songs of one title, or a song edited, are kept apart.</summary>
public readonly record struct SongKey(string Title, string Hash)
{
    /// <summary>The key of a score: its title (empty when it has none) and the key the songs folder names it by, the first 16 hex digits of the SHA-256 of its text.</summary>
    public static SongKey Of(string? title, string scoreText) => new(title ?? "", Library.SongImport.KeyOf(scoreText));

    /// <summary>The title as the player reads it.</summary>
    public string Shown => Title.Length == 0 ? "Untitled song" : Title;
}

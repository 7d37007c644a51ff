using Fretline.Platform.Files;

namespace Fretline.Game.Score;

/// <summary>The names of the score documents built into the game and a way to read their text.</summary>
public static class BuiltInSongs
{
    /// <summary>The arpeggio study that plays unless another song is chosen.</summary>
    public const string FF7 = "FF7";

    /// <summary>The riff played in training.</summary>
    public const string SevenNationArmy12 = "Seven_Nation_Army_12";

    /// <summary>Every built-in song's name.</summary>
    public static IReadOnlyList<string> All { get; } = [FF7, SevenNationArmy12];

    // The built-in songs never change while the game runs, so each title is read once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Titles = new();

    /// <summary>The song's own title, as its score gives it (the name when the score has none).</summary>
    public static string Title(string name) => Titles.GetOrAdd(name, static n =>
        Text(n) is { } text && ScoreJson.FromJson(text)?.score?.Infos?.Title is { Length: > 0 } title ? title : n);

    /// <summary>The text of the built-in document with this name, or null when there is none.</summary>
    public static string? Text(string name)
    {
        // The game's own resources are always there to load, whoever started the game.
        TextResources.Register(typeof(ScoreJson).Assembly);
        return TextResources.Load(name);
    }
}

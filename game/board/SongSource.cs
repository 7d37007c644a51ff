using Fretline.Game.SceneFlow;
using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>The song that the song selector chose: its text (null when there is none) and how the player knows it.</summary>
internal readonly record struct SongSource(string? Text, string Name)
{
    /// <summary>The song selector's value for the file the player picked.</summary>
    public const short PickedFile = 3;

    /// <summary>The song for a value of the song selector: 2 the riff, 3 the picked file, anything else the arpeggio study.</summary>
    public static SongSource Of(short lev) => lev switch
    {
        PickedFile => new SongSource(CanvasSampleOpenFileTextMultiple.ClientJson, "the chosen song file"),
        2 => BuiltIn(BuiltInSongs.SevenNationArmy12),
        _ => BuiltIn(BuiltInSongs.FF7),
    };

    /// <summary>Whether there is text to read.</summary>
    public bool HasText => !string.IsNullOrWhiteSpace(Text);

    private static SongSource BuiltIn(string name) => new(BuiltInSongs.Text(name), name);
}

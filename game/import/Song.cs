namespace Fretline.Game.Import;

/// <summary>A song read from a tab, MusicXML or MIDI file: its information, its bars and its tracks.</summary>
public sealed class Song
{
    /// <summary>The song's title, empty when the file names none.</summary>
    public string Title { get; set; } = "";

    /// <summary>The performing artist, empty when the file names none.</summary>
    public string Artist { get; set; } = "";

    /// <summary>The tempo at the start of the first bar, in quarter notes per minute.</summary>
    public double Tempo { get; set; } = 120;

    /// <summary>The bars shared by every track (metre, tempo changes, repeats), in written order.</summary>
    public List<MasterBar> Bars { get; } = [];

    /// <summary>The tracks, in the file's order.</summary>
    public List<SongTrack> Tracks { get; } = [];

    /// <summary>Things the reader passed over or could not place, for the person importing the file.</summary>
    public List<string> Warnings { get; } = [];
}

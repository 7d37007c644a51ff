using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>What a player is told of one track of a song file before choosing it: its index over all the file's tracks, name, strings, tuning (string 1 first) and notes.</summary>
public readonly record struct TrackSummary(int Index, string Name, IReadOnlyList<Pitch> Tuning, bool IsPercussion, int Notes)
{
    /// <summary>The most strings the board has lanes for.</summary>
    public const int BoardStrings = 6;

    /// <summary>The number of strings.</summary>
    public int Strings => Tuning.Count;

    /// <summary>The open strings' notes, string 1 first ("E4 B3 G3 D3 A2 E2"), or "percussion" for drums.</summary>
    public string TuningText => IsPercussion ? "percussion" : string.Join(' ', Tuning.Select(static p => p.Name));

    /// <summary>Why the board cannot play the track, or null when it can.</summary>
    public string? WhyNotPlayable => IsPercussion ? "it is for drums"
        : Strings > BoardStrings ? $"it has {Strings} strings, more than the board's {BoardStrings}"
        : Notes == 0 ? "it has no notes"
        : null;

    /// <summary>Whether the board can play the track.</summary>
    public bool IsPlayable => WhyNotPlayable == null;

    /// <summary>The summary of each track of a song, in the file's order.</summary>
    public static TrackSummary[] Of(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var tracks = new TrackSummary[song.Tracks.Count];
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = song.Tracks[i];
            tracks[i] = new TrackSummary(i, track.Name, track.Tuning, track.IsPercussion, track.NoteCount());
        }
        return tracks;
    }
}

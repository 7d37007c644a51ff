using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>One instrument's part: its strings and their tuning, and its bars.</summary>
public sealed class SongTrack
{
    /// <summary>The track's name as the file gives it.</summary>
    public string Name { get; set; } = "";

    /// <summary>The open strings, string 1 (the highest) first.</summary>
    public Pitch[] Tuning { get; set; } = [];

    /// <summary>The fret the capo sits at, 0 for none.</summary>
    public int Capo { get; set; }

    /// <summary>Whether the track is for drums, whose "strings" are no pitches.</summary>
    public bool IsPercussion { get; set; }

    /// <summary>The track's bars, one for each of the song's bars.</summary>
    public List<TrackBar> Bars { get; } = [];

    /// <summary>The number of notes with a fret and a pitch (dead notes and tied continuations not counted).</summary>
    public int NoteCount()
    {
        var count = 0;
        foreach (var bar in Bars)
        {
            foreach (var voice in bar.Voices)
            {
                foreach (var beat in voice)
                {
                    foreach (var note in beat.Notes)
                    {
                        if (!note.IsTieDestination && !note.IsDead)
                            count++;
                    }
                }
            }
        }
        return count;
    }
}

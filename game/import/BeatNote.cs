namespace Fretline.Game.Import;

/// <summary>One note of a beat: where it is played, and how.</summary>
public sealed class BeatNote
{
    /// <summary>The string, 1 for the highest.</summary>
    public int String { get; set; }

    /// <summary>The fret as written, 0 for the open string.</summary>
    public int Fret { get; set; }

    /// <summary>Whether the note continues the note before it on its string rather than being struck.</summary>
    public bool IsTieDestination { get; set; }

    /// <summary>Whether the note is a dead (muted) note, which has no pitch.</summary>
    public bool IsDead { get; set; }

    /// <summary>The note's effects.</summary>
    public NoteEffects Effects { get; set; }
}

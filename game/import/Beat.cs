namespace Fretline.Game.Import;

/// <summary>One rhythmic event of a voice: a note value and the notes struck together (none for a rest).</summary>
public sealed class Beat
{
    /// <summary>The written length.</summary>
    public Duration Duration { get; set; } = Duration.Quarter;

    /// <summary>Whether the beat is a rest (its notes, if any, are ignored).</summary>
    public bool IsRest { get; set; }

    /// <summary>Whether and how the beat is a grace beat, which takes its time from a neighbour.</summary>
    public GraceKind Grace { get; set; }

    /// <summary>The notes struck on this beat.</summary>
    public List<BeatNote> Notes { get; } = [];

    /// <summary>Effects of the whole beat.</summary>
    public BeatEffects Effects { get; set; }
}

namespace Fretline.Game.Import;

/// <summary>Where a grace beat takes its time from.</summary>
public enum GraceKind
{
    /// <summary>An ordinary beat.</summary>
    None,

    /// <summary>Played just before the beat it ornaments, taking its time from the beat before.</summary>
    BeforeBeat,

    /// <summary>Played on the beat it ornaments, which sounds that much later.</summary>
    OnBeat,
}

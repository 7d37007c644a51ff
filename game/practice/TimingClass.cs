namespace Fretline.Game.Practice;

/// <summary>When a credited note was heard against its marker's crossing of the fret line.</summary>
public enum TimingClass
{
    /// <summary>Heard before the on-time band.</summary>
    Early,

    /// <summary>Heard within the on-time band around the crossing.</summary>
    OnTime,

    /// <summary>Heard after the on-time band.</summary>
    Late,
}

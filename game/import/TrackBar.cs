namespace Fretline.Game.Import;

/// <summary>One track's part of one bar: its voices, each a row of beats that fills the bar.</summary>
public sealed class TrackBar
{
    /// <summary>The voices; most bars have one.</summary>
    public List<List<Beat>> Voices { get; } = [];
}

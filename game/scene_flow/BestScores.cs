using Fretline.Platform.Engine;

namespace Fretline.Game.SceneFlow;

/// <summary>Where the Songs scene finds the best score so far of a kept song: a lookup by the song's key (its <see cref="Library.KeptSong.Key"/>) that gives the notes hit, or null when the song has no score yet. Unset, no song has one.</summary>
public static class BestScores
{
    /// <summary>The lookup of this game; whatever keeps the players' scores sets it.</summary>
    public static Func<string, int?> Lookup
    {
        get => EngineState.Of<BestScoreState>().Lookup;
        set => EngineState.Of<BestScoreState>().Lookup = value ?? BestScoreState.None;
    }
}

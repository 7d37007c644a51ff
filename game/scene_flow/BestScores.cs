using Fretline.Platform.Engine;

namespace Fretline.Game.SceneFlow;

/// <summary>Where the Songs scene finds the best score so far of a kept song: a lookup by the song's key (its <see cref="Library.KeptSong.Key"/>, the hash the history of plays knows it by) that gives its best score in %, or null when the song has no score yet. Unset, the history of plays answers.</summary>
public static class BestScores
{
    /// <summary>The lookup of this game; null sets it back to the history of plays.</summary>
    public static Func<string, int?> Lookup
    {
        get => EngineState.Of<BestScoreState>().Lookup;
        set => EngineState.Of<BestScoreState>().Lookup = value ?? BestScoreState.FromHistory;
    }
}

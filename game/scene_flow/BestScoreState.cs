namespace Fretline.Game.SceneFlow;

/// <summary>The best-score lookup a game's Songs scene uses: the history of plays unless something sets another.</summary>
internal sealed class BestScoreState
{
    // A kept song's key is the hash the history knows its score by: its best score is its plays' best.
    public static readonly Func<string, int?> FromHistory = static key => Practice.Progress.Store?.BestScore(new Practice.SongKey("", key));

    public Func<string, int?> Lookup = FromHistory;
}

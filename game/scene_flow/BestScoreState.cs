namespace Fretline.Game.SceneFlow;

/// <summary>The best-score lookup a game's Songs scene uses.</summary>
internal sealed class BestScoreState
{
    public static readonly Func<string, int?> None = static _ => null;

    public Func<string, int?> Lookup = None;
}

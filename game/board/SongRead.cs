using Fretline.Game.Practice;
using Fretline.Game.Score;
using Newtonsoft.Json;

namespace Fretline.Game.Board;

/// <summary>A song text read and planned: the score model, its plan, the key the history knows it by, or why it could not be read.</summary>
internal sealed record SongRead(ScoreJson? Model, SongPlan? Plan, string? Error, SongKey Key = default)
{
    /// <summary>Reads and plans a score text for a board of frets 0 to <paramref name="frets"/>; touches nothing of the game, so it may run on any thread.</summary>
    public static SongRead Of(string text, int frets)
    {
        try
        {
            var model = ScoreJson.FromJson(text);
            var plan = SongPlanner.Plan(model?.score, frets);
            return new SongRead(model, plan, null, SongKey.Of(plan.Title, text));
        }
        catch (JsonException e)
        {
            return new SongRead(null, null, "This song cannot be read: " + ScoreError.OneLine(e));
        }
    }
}

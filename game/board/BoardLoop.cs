using System.Globalization;
using Fretline.Game.Practice;
using Fretline.Platform.Engine;

namespace Fretline.Game.Board;

/// <summary>
/// The loop the player chose for the song being practised, kept while the board starts over with it: the measures
/// (counted from 1 in playing order), the song they belong to, and whether the speed trainer runs with it. A loop
/// chosen on the command line belongs to the first song the board plays; another song plays whole.
/// </summary>
public sealed class BoardLoop
{
    /// <summary>The loop of this game.</summary>
    public static BoardLoop Current => EngineState.Of<BoardLoop>();

    /// <summary>The measures looped, or null for the whole song.</summary>
    public LoopRange? Range { get; private set; }

    /// <summary>The key (score hash) of the song the loop belongs to; null: the next song the board plays.</summary>
    public string? Song { get; private set; }

    /// <summary>Whether the speed trainer raises the speed after each clean pass of the loop.</summary>
    public bool Trainer { get; set; }

    /// <summary>The trainer's plan.</summary>
    public TrainerPlan Plan { get; set; } = TrainerPlan.Default;

    /// <summary>Whether the board that starts next listens at once: it started over for a loop while listening.</summary>
    internal bool ListenOnStart { get; set; }

    /// <summary>Asks for a loop over the measures of a song (by its key; null for the next song played).</summary>
    public void Ask(LoopRange range, string? song)
    {
        Range = range;
        Song = song;
    }

    /// <summary>The whole song again.</summary>
    public void Off()
    {
        Range = null;
        Song = null;
    }

    /// <summary>The loop for a song of <paramref name="measures"/> measures that the board starts: null for the whole song, with the reason in <paramref name="problem"/> when a loop was asked for that the song does not have.</summary>
    public LoopRange? For(SongKey song, int measures, out string? problem)
    {
        problem = null;
        if (Range is not { } range)
            return null;
        Song ??= song.Hash;
        if (Song != song.Hash)
        {
            Off();
            return null;
        }
        if (range.First >= 1 && range.Last >= range.First && range.Last <= measures)
            return range;
        problem = string.Create(CultureInfo.InvariantCulture, $"The loop asks for {range}, but the song has {measures} {(measures == 1 ? "measure" : "measures")}: the whole song plays.");
        Off();
        return null;
    }
}

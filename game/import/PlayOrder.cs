namespace Fretline.Game.Import;

/// <summary>Plays out repeats and alternate endings: the written bars in the order they sound.</summary>
public static class PlayOrder
{
    /// <summary>The most bars a song plays out to; a file whose repeats would play more is cut there.</summary>
    public const int MaxPlayedBars = 100_000;

    /// <summary>The indexes of the song's bars in playing order.</summary>
    /// <remarks>
    /// A closing repeat goes back to the last opening one (or to the bar after the last finished repeat, or
    /// the first bar) until it has been played its count of times; a bar of alternate endings is played only
    /// on the passes it names.
    /// </remarks>
    public static List<int> Of(IReadOnlyList<MasterBar> bars)
    {
        ArgumentNullException.ThrowIfNull(bars);
        var played = new List<int>(bars.Count);
        var closed = ClosedAhead(bars);
        var start = 0;
        var pass = 1;
        var jumped = false;
        var i = 0;
        while (i < bars.Count && played.Count < MaxPlayedBars)
        {
            var bar = bars[i];
            if (bar.RepeatStart && !jumped)
            {
                start = i;
                pass = 1;
            }
            jumped = false;
            if (bar.Endings != 0 && closed[i] && (bar.Endings & PassBit(pass)) == 0)
            {
                i++;
                continue;
            }
            played.Add(i);
            if (bar.RepeatCount > 0 && pass < bar.RepeatCount)
            {
                pass++;
                i = start;
                jumped = true;
                continue;
            }
            if (bar.RepeatCount > 0)
            {
                pass = 1;
                start = i + 1;
            }
            i++;
        }
        return played;
    }

    // Whether a closing repeat follows a bar (or is at it) before the next opening one: alternate endings outside a repeat are simply played.
    private static bool[] ClosedAhead(IReadOnlyList<MasterBar> bars)
    {
        var closed = new bool[bars.Count];
        var ahead = false;
        for (var i = bars.Count - 1; i >= 0; i--)
        {
            if (bars[i].RepeatCount > 0)
                ahead = true;
            closed[i] = ahead;
            if (bars[i].RepeatStart)
                ahead = false;
        }
        return closed;
    }

    private static int PassBit(int pass) => pass <= 30 ? 1 << (pass - 1) : 0;
}

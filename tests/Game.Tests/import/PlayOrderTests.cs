/*
 * Checks how repeats and numbered endings unfold into the list of bar indexes actually played.
 * Bars turns a compact text into MasterBar objects, PlayOrder.Of plays them out, and the result is
 * compared as text. A separate test makes sure that the unfolding is bounded.
 */
using Fretline.Game.Import;

namespace Fretline.Tests.Import;

public sealed class PlayOrderTests
{
    // One word a bar: "|:" before it opens a repeat, ":|N" after it closes one (played N times in all),
    // "[1,3]" makes it an ending of those passes, "." is a plain bar; then the bars in playing order from 0.
    [Theory]
    [InlineData(". . .", "0 1 2")]
    [InlineData("|:. .:|2 .", "0 1 0 1 2")]
    [InlineData(". .:|2 .", "0 1 0 1 2")]
    [InlineData("|:.:|4 .", "0 0 0 0 1")]
    [InlineData("|:. [1]:|2 [2] .", "0 1 0 2 3")]
    [InlineData("|:. [1,3] [2] .:|4 .", "0 1 3 0 2 3 0 1 3 0 3 4")]
    [InlineData(". [2] .", "0 1 2")]
    [InlineData("|:.:|2 .:|2", "0 0 1 1")]
    [InlineData("|:.:|2 |:. .:|3", "0 0 1 2 1 2 1 2")]
    public void RepeatsAndEndingsArePlayedOut(string bars, string order)
    {
        // Traced for "|:. [1,3] [2] .:|4 .": passes 1 and 3 play 0 1 3, pass 2 plays 0 2 3, and
        // pass 4 belongs to neither ending and plays 0 3. Bar 4 then follows once.
        Assert.Equal(order, string.Join(' ', PlayOrder.Of(Bars(bars))));
    }

    [Fact]
    public void PlayingOutStopsAtItsBound()
    {
        // Each bar repeats itself 100 times, so 2000 bars would unfold to 200,000; the list must
        // end exactly at the bound.
        var bars = Enumerable.Range(0, 2000).Select(static _ => new MasterBar { RepeatStart = true, RepeatCount = 100 }).ToList();

        Assert.Equal(PlayOrder.MaxPlayedBars, PlayOrder.Of(bars).Count);
    }

    private static List<MasterBar> Bars(string text)
    {
        var bars = new List<MasterBar>();
        foreach (var word in text.Split(' '))
        {
            var bar = new MasterBar { RepeatStart = word.StartsWith("|:", StringComparison.Ordinal) };
            var close = word.IndexOf(":|", StringComparison.Ordinal);
            // The rest of the word is parsed as the count, so ":|N" has to come last in it.
            if (close >= 0)
                bar.RepeatCount = int.Parse(word[(close + 2)..], System.Globalization.CultureInfo.InvariantCulture);
            var open = word.IndexOf('[', StringComparison.Ordinal);
            if (open >= 0)
            {
                // Endings is a bit mask with pass 1 in bit 0: "[1,3]" sets bits 0 and 2, giving 5.
                // Bars without brackets keep the default mask.
                foreach (var pass in word[(open + 1)..word.IndexOf(']', StringComparison.Ordinal)].Split(','))
                    bar.Endings |= 1 << (int.Parse(pass, System.Globalization.CultureInfo.InvariantCulture) - 1);
            }
            bars.Add(bar);
        }
        return bars;
    }
}

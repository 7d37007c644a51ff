using Fretline.Tests.Board;

namespace Fretline.Tests.Practice;

// --loop through the real game: the arpeggio study's measures 5 and 6 (in playing order) over and over.
public sealed class LoopTests
{
    [Fact]
    public void A_loop_of_two_measures_played_three_times_brings_the_same_due_notes_three_times()
    {
        // Each pass is a count-in and two measures at 72 bpm: 10 s; three passes and a little.
        var result = Fretline.Run(["--headless", "--scene", "board", "--loop", "5-6", "--frames", $"{60 * 31}", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Loop: measures 5–6, a count-in before each pass", result.Lines);
        Assert.Contains("text: Looping measures 5–6", result.Lines);
        var due = DueSchedule.Read(result.Lines);
        Assert.Equal(48, due.Count);
        var pass = due.Take(16).ToList();
        for (var k = 0; k < due.Count; k++)
        {
            Assert.Equal((pass[k % 16].Pitch, pass[k % 16].String, pass[k % 16].Fret), (due[k].Pitch, due[k].String, due[k].Fret));
            Assert.Equal(pass[k % 16].Seconds + 10 * (k / 16), due[k].Seconds, 0.05);
        }
        // The whole song's measures 5 and 6 are these notes: they follow the eight of measure 4, the first with notes.
        var whole = DueSchedule.Read(Fretline.Run(["--headless", "--scene", "board", "--frames", "2000"]).Lines);
        Assert.Equal(pass.Select(static d => (d.Pitch, d.String, d.Fret)), whole.Skip(8).Take(16).Select(static d => (d.Pitch, d.String, d.Fret)));
        Assert.Null(DueSchedule.SongEnd(result.Lines));
    }

    [Fact]
    public void A_loop_past_the_song_plays_the_whole_song_and_says_why()
    {
        var result = Fretline.Run(["--headless", "--scene", "board", "--loop", "5-900", "--frames", "300", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains(result.Lines, static l => l.StartsWith("The loop asks for measures 5–900, but the song has ", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Lines, static l => l.StartsWith("Loop: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("6-5")]
    [InlineData("0-2")]
    [InlineData("a-b")]
    [InlineData("1-2-3")]
    public void A_loop_that_is_no_range_of_measures_is_refused(string loop)
    {
        var result = Fretline.Run(["--headless", "--frames", "1", "--loop", loop]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--loop wants the first and the last measure, counted from 1, as \"A-B\"", result.Error);
    }
}

/*
 * Tests how SongPlanner.Plan turns a parsed score into the open strings, measure lengths and
 * warnings a song is played with. The documents are small two-measure songs whose one note is an
 * open string 6, and the Plan and Tuning helpers build most of them around the part under test. In
 * these cases a tuning, capo, tempo or beat count that cannot be used leaves one warning and gives
 * way to a fallback: standard tuning, no capo, or the value of the measure before.
 */
using Fretline.Game.Score;

namespace Fretline.Tests.Score;

public sealed class SongPlannerTests
{
    /// <summary>
    /// Both arguments are fragments without outer braces. More text follows measures after a comma,
    /// so it must hold at least one entry and must not end in a comma itself.
    /// </summary>
    private static SongPlan Plan(string infos, string measures = "'1':{'bpm':'100','beat':'4','notes':['1']}") =>
        SongPlanner.Plan(ScoreJson.FromJson(("{'score':{'infos':{" + infos + "},'timeline':['1','2'],'measure':{" + measures + ",'2':{'notes':['1']}}," +
            "'note':{'1':{'time':4,'leftHand':[],'rightHand':['1']}},'rightHand':{'1':{'string':6}}}}").Replace('\'', '"'))!.score, 23);

    /// <summary>
    /// Strings are numbered from 1 in the order given, so E4 comes first in a usual tuning and a
    /// seventh note yields string 7.
    /// </summary>
    private static string Tuning(params string[] notes) =>
        "'tuning':[" + string.Join(',', notes.Select(static (n, i) => $"{{'string':'{i + 1}','pitch':'{n}'}}")) + "]";

    // The song's tuning, raised by its capo, is what the open strings sound and are judged at.
    [Theory]
    [InlineData("", "E4 B3 G3 D3 A2 E2", "E2")]
    [InlineData("DROP", "E4 B3 G3 D3 A2 D2", "D2")]
    [InlineData("DROP,'capo':'2'", "F#4 C#4 A3 E3 B2 E2", "E2")]
    [InlineData("'capo':'3'", "G4 D4 A#3 F3 C3 G2", "G2")]
    public void The_open_strings_follow_the_songs_tuning_and_capo(string infos, string open, string due)
    {
        // Attribute arguments must be constants, so the rows say DROP where the tuning built here
        // belongs. A capo raises each string by that many semitones: D2 with capo 2 sounds E2, and
        // the label still says fret 0.
        var plan = Plan(infos.Replace("DROP", Tuning("E4", "B3", "G3", "D3", "A2", "D2")));
        Assert.Equal(open, string.Join(' ', plan.OpenNotes.Select(static p => p.Name)));
        Assert.Empty(plan.Warnings);
        Assert.Equal($"{due} (string 6, fret 0)", plan.Notes("1")[0].Label);
    }

    [Theory]
    [InlineData("E4 B3 G3 D3 A2", "it tunes 5 of the 6 strings")]
    [InlineData("E4 B3 G3 D3 A2 X2", "string 6 has \"X2\", which is no note a guitar string is tuned to")]
    [InlineData("E4 B3 G3 D3 A2 E9", "string 6 has \"E9\", which is no note a guitar string is tuned to")]
    [InlineData("E4 B3 G3 D3 A2 E2 B1", "its string 7 is not 1 to 6")]
    public void A_tuning_the_board_cannot_use_is_told_and_the_song_plays_in_standard_tuning(string notes, string fault)
    {
        var plan = Plan(Tuning(notes.Split(' ')));
        // One bad string discards the whole tuning: with X2 on string 6, the five valid notes are
        // not used either.
        Assert.Equal(SongPlan.StandardTuning, plan.OpenNotes);
        Assert.Equal($"\"infos\" has a \"tuning\" the board cannot use: {fault}; the song plays in standard tuning", Assert.Single(plan.Warnings));
        Assert.Contains($"The song's tuning cannot be used ({fault}); it plays in standard tuning", plan.BoardLog);
    }

    /// <summary>
    /// A capo is text in the document, so even 'x' passes the reader and is left for the planner to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData("'capo':'x'")]
    [InlineData("'capo':'-1'")]
    [InlineData("'capo':'24'")]
    public void A_capo_that_is_no_fret_is_told_and_left_off(string capo)
    {
        var plan = Plan(capo);
        Assert.Equal(0, plan.Capo);
        Assert.StartsWith("\"infos\" has \"capo\"", Assert.Single(plan.Warnings));
    }

    // A later measure's tempo or metre a song cannot have is told, and the measure keeps the one before it.
    [Theory]
    [InlineData("'2':{'bpm':'60','beat':'3','notes':['1']}", 3f, 3, "")]
    [InlineData("'2':{'bpm':'4000','notes':['1']}", 2.4f, 4, "measure \"2\" has \"bpm\" 4000: a tempo is from 10 to 400 bpm; it keeps the tempo before it")]
    [InlineData("'2':{'beat':'0','notes':['1']}", 2.4f, 4, "measure \"2\" has \"beat\" 0: a measure has from 1 to 32 beats; it keeps the beats before it")]
    public void A_measure_plays_at_its_own_tempo_when_it_is_one_a_song_can_have(string second, float seconds, int beats, string warning)
    {
        // This document is built here because Plan supplies a measure 2 of its own.
        var plan = SongPlanner.Plan(ScoreJson.FromJson(("{'score':{'timeline':['1','2'],'measure':{'1':{'bpm':'100','beat':'4','notes':['1']}," + second + "}," +
            "'note':{'1':{'time':4,'leftHand':[],'rightHand':['1']}},'rightHand':{'1':{'string':6}}}}").Replace('\'', '"'))!.score, 23);
        // Four beats at 100 bpm last 4 × 60 / 100 = 2.4 seconds. In the first row measure 2 lasts
        // 3 × 60 / 60 = 3; in the others the refused or absent values fall back to 100 bpm and 4
        // beats, so it lasts 2.4 again. The final argument is the number of decimal places
        // compared.
        Assert.Equal(2.4f, plan.Measures[0].Seconds, 5);
        Assert.Equal(seconds, plan.Measures[1].Seconds, 5);
        Assert.Equal(beats, plan.Measures[1].Beats);
        Assert.Equal(warning, string.Join(" | ", plan.Warnings));
    }
}

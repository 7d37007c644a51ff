using Fretline.Game.Board;
using Fretline.Game.Practice;
using Fretline.Game.Score;

namespace Fretline.Tests.Board;

public sealed class LoopScheduleTests
{
    private const string Notes = "'1':{'time':1,'leftHand':[],'rightHand':['1']},'2':{'time':2,'leftHand':[],'rightHand':['2']},'9':{'time':0,'leftHand':[],'rightHand':[]}";

    // Timeline measure 1 is empty; 2 has four quarters on string 1; 3 (3/4 at 60 bpm) a half on string 2; then 2 again.
    private static SongPlan Plan() => SongPlanner.Plan(ScoreJson.FromJson(SpawnRig.Song("'1','2','3','2'",
        "'1':{'bpm':'120','beat':'4','notes':['9'],'sectionName':'Intro'},'2':{'notes':['1','1','1','1'],'sectionName':'Verse'},'3':{'bpm':'60','beat':'3','notes':['2']},'4':{'notes':['1']}",
        Notes, "'1':{'string':1},'2':{'string':2}"))!.score, 23);

    // Measures 2–3 in playing order: a count-in of measure 2's metre (4/4 at 120: 2 s), its 2 s, then measure 3's 3 s.
    [Fact]
    public void A_loop_plays_its_measures_over_and_over_each_pass_after_a_count_in_of_one_measure()
    {
        var schedule = BoardSchedule.Of(Plan(), new LoopRange(2, 3));
        Assert.True(schedule.Looping);
        Assert.Equal(7.0, schedule.PassSeconds, 6);
        Assert.Equal(double.PositiveInfinity, schedule.End);
        var notes = schedule.AllNotes().Take(15).ToList();
        // Five notes a pass: four quarters of 0.5 s, then the half note at the end of the 3/4 measure (a quarter of 3 s times 2).
        double[] pass = [2.0, 2.5, 3.0, 3.5, 4.0 + 1.5];
        for (var k = 0; k < notes.Count; k++)
        {
            Assert.Equal(pass[k % 5] + 7.0 * (k / 5), notes[k].Due, 6);
            Assert.Equal(k / 5, notes[k].Pass);
            Assert.Equal(k % 5 < 4 ? 2 : 3, notes[k].Measure);
        }
        // Every pass begins with the count-in's four beats, 4 3 2 1.
        var beats = schedule.AllBeats().Take(3 * (4 + 4 + 3)).ToList();
        var counted = beats.Where(static b => b.CountIn > 0).ToList();
        Assert.Equal(12, counted.Count);
        Assert.Equal([4, 3, 2, 1, 4, 3, 2, 1, 4, 3, 2, 1], counted.Select(static b => b.CountIn));
        Assert.Equal([0.0, 7.0, 14.0], counted.Where(static b => b.CountIn == 4).Select(static b => Math.Round(b.Time, 6)));
        Assert.Equal((2, 1.5), (schedule.PassAt(15.5).Pass, Math.Round(schedule.PassAt(15.5).Time, 6)));
    }

    [Fact]
    public void The_whole_song_plays_once_and_numbers_its_measures_from_the_first_of_the_timeline()
    {
        var schedule = BoardSchedule.Of(Plan());
        Assert.False(schedule.Looping);
        var notes = schedule.AllNotes().ToList();
        Assert.Equal(9, notes.Count);
        Assert.Equal([2, 2, 2, 2, 3, 4, 4, 4, 4], notes.Take(9).Select(static n => n.Measure));
        Assert.All(notes, static n => Assert.Equal(0, n.Pass));
        Assert.Equal((0, 100.0), schedule.PassAt(100));
    }

    [Fact]
    public void A_loop_over_measures_without_notes_has_nothing_to_play_and_one_outside_the_song_is_refused()
    {
        Assert.Equal(0, BoardSchedule.Of(Plan(), new LoopRange(1, 1)).MeasureCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardSchedule.Of(Plan(), new LoopRange(3, 5)));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardSchedule.Of(Plan(), new LoopRange(0, 2)));
    }

    [Fact]
    public void Sections_run_from_their_named_measure_to_the_next_or_the_end()
    {
        var sections = LoopPanel.SectionsOf(Plan().Measures);
        Assert.Equal([new LoopSection("Intro", new LoopRange(1, 1)), new LoopSection("Verse", new LoopRange(2, 3)), new LoopSection("Verse", new LoopRange(4, 4))], sections);
        Assert.Empty(LoopPanel.SectionsOf([]));
    }

    [Theory]
    [InlineData(2, 3, 4, true, null)]
    [InlineData(2, 5, 4, false, "The loop asks for measures 2–5, but the song has 4 measures: the whole song plays.")]
    [InlineData(1, 1, 1, true, null)]
    public void A_loop_asked_for_is_checked_against_the_song_it_plays_on(int first, int last, int measures, bool kept, string? problem)
    {
        var loops = new BoardLoop();
        loops.Ask(new LoopRange(first, last), null);
        var song = SongKey.Of("A", "text");
        Assert.Equal(kept ? new LoopRange(first, last) : null, loops.For(song, measures, out var why));
        Assert.Equal(problem, why);
        // A loop taken by one song is that song's: another plays whole, and the loop is over.
        if (kept)
        {
            Assert.Null(loops.For(SongKey.Of("B", "other"), measures, out _));
            Assert.Null(loops.Range);
        }
    }
}

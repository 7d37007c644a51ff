using Fretline.Game.Board;
using Fretline.Game.Score;

namespace Fretline.Tests.Board;

public sealed class BoardScheduleTests
{
    private static BoardSchedule Schedule(string timeline, string measures, string notes = "'1':{'time':1,'leftHand':[],'rightHand':['1']},'2':{'time':0,'leftHand':[],'rightHand':['2']},'9':{'time':0,'leftHand':[],'rightHand':[]}") =>
        BoardSchedule.Of(SongPlanner.Plan(ScoreJson.FromJson(SpawnRig.Song(timeline, measures, notes, "'1':{'string':1},'2':{'string':2}"))!.score, 23));

    // A 4/4 measure at 120 bpm lasts 2 s: the count-in is one such measure, and the song's first note comes right after it.
    [Fact]
    public void The_count_in_is_one_measure_of_the_first_measure_with_notes_and_empty_measures_before_it_are_left_out()
    {
        var schedule = Schedule("'1','1','1','2','2'", "'1':{'bpm':'120','beat':'4','notes':['9']},'2':{'notes':['1','1','1','1']}");
        Assert.Equal(2.0, schedule.CountInEnd, 6);
        Assert.Equal([4, 3, 2, 1], schedule.AllBeats().ToList().Take(4).Select(static b => b.CountIn));
        Assert.Equal([0.0, 0.5, 1.0, 1.5], schedule.AllBeats().ToList().Take(4).Select(static b => Math.Round(b.Time, 6)));
        Assert.Equal(2.0, schedule.AllNotes().ToList()[0].Due, 6);
        Assert.Equal(8, schedule.AllNotes().ToList().Count);
        Assert.Equal(6.0, schedule.End, 6);
        Assert.Equal(4 + 8, schedule.AllBeats().ToList().Count);
    }

    // Silence between the count-in and the first note is cut to at most 2 s, by whole beats, so the beats stay on the grid.
    [Theory]
    [InlineData(60, "'1'", 3.0)]
    [InlineData(60, "'1','1'", 2.0)]
    [InlineData(40, "'1'", 1.5)]
    public void The_first_note_comes_at_most_two_seconds_after_the_count_in(int bpm, string notes, double silence)
    {
        var schedule = Schedule("'1'", $"'1':{{'bpm':'{bpm}','beat':'4','notes':[{notes}]}}");
        var measure = 4 * 60.0 / bpm;
        Assert.Equal(measure, schedule.CountInEnd, 6);
        var lead = schedule.AllNotes().ToList()[0].Due - schedule.CountInEnd;
        Assert.InRange(lead, 0, BoardSchedule.MaxLeadSilence);
        Assert.Equal(silence > 2 ? silence - Math.Ceiling((silence - 2) / (60.0 / bpm)) * 60.0 / bpm : silence, lead, 6);
        Assert.All(schedule.AllBeats().ToList(), b => Assert.Equal(0, Math.Round(b.Time / (60.0 / bpm) - Math.Round(b.Time / (60.0 / bpm)), 6)));
    }

    // Each measure plays at its own tempo and metre where it gives them, else at those of the measure before.
    [Fact]
    public void Each_measure_plays_at_its_own_tempo_and_metre()
    {
        var schedule = Schedule("'1','2','3','1'", "'1':{'bpm':'120','beat':'4','notes':['1','1','1','1']},'2':{'bpm':'60','beat':'3','notes':['1']},'3':{'notes':['1']}");
        var due = schedule.AllNotes().ToList().Select(static n => Math.Round(n.Due, 6)).ToList();
        // Count-in 2 s; measure 1: four quarters of 0.5 s; measure 2 (3/4 at 60): 3 s, its one quarter of the measure
        // at its end; measure 3 keeps 3/4 at 60; measure 1 again at 120 in 4/4.
        Assert.Equal([2.0, 2.5, 3.0, 3.5, 4.0 + 2.25, 7.0 + 2.25, 10.0, 10.5, 11.0, 11.5], due);
        Assert.Equal(12.0, schedule.End, 6);
        Assert.Equal([4.0, 5.0, 6.0, 7.0, 8.0, 9.0], schedule.AllBeats().ToList().Where(static b => b.Time is >= 4 and < 10).Select(static b => Math.Round(b.Time, 6)));
    }

    // The notes of a chord are written with no length but the last: each shows as long as the chord sounds.
    [Fact]
    public void A_chord_notes_sound_as_long_as_the_chord()
    {
        var schedule = Schedule("'1'", "'1':{'bpm':'120','beat':'4','notes':['2','2','1','1','1']}");
        // Three quarters fill the measure's end: the chord starts a quarter (0.5 s) into it.
        Assert.Equal([2.5, 2.5, 2.5], schedule.AllNotes().ToList().Take(3).Select(static n => n.Due));
        Assert.All(schedule.AllNotes().ToList().Take(3), static n => Assert.Equal(0.5f, n.Length, 5));
    }

    [Fact]
    public void A_song_without_notes_has_nothing_to_schedule()
    {
        var schedule = Schedule("'1','1'", "'1':{'bpm':'120','beat':'4','notes':['9']}");
        Assert.Empty(schedule.AllNotes().ToList());
        Assert.Empty(schedule.AllBeats().ToList());
    }
}

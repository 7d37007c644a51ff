/*
 * Checks the speed steps and the trainer that raises the speed from pass to pass. Each call of
 * EndPass judges a pass by its share of notes hit, keeps its result and returns the speed for the
 * next one. The last test draws those kept results as bars, which are read from the trainer when a
 * frame is stepped.
 */
using Fretline.Game.Practice;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Practice;

public class SpeedTrainerTests
{
    /// <summary>
    /// Speeds go to the nearest multiple of 5 and are then held within the range: 77 is nearer 75,
    /// 78 nearer 80.
    /// </summary>
    [Theory]
    [InlineData(75, 75)]
    [InlineData(77, 75)]
    [InlineData(78, 80)]
    [InlineData(72, 70)]
    [InlineData(73, 75)]
    [InlineData(10, 40)]
    [InlineData(-20, 40)]
    [InlineData(151, 150)]
    [InlineData(400, 150)]
    public void A_speed_snaps_to_the_steps_from_40_to_150(int asked, int speed) =>
        Assert.Equal(speed, SpeedSteps.Snap(asked));

    /// <summary>
    /// A speed between the steps snaps before it moves: 62 becomes 60, so the neighbours are 65 and
    /// 55, not 67 and 57.
    /// </summary>
    [Theory]
    [InlineData(100, 105, 95)]
    [InlineData(40, 45, 40)]
    [InlineData(150, 150, 145)]
    [InlineData(62, 65, 55)]
    public void Speed_buttons_step_5_and_stop_at_the_ends(int from, int faster, int slower)
    {
        Assert.Equal(faster, SpeedSteps.Faster(from));
        Assert.Equal(slower, SpeedSteps.Slower(from));
    }

    [Fact]
    public void A_speed_reads_as_the_board_shows_it_and_scales_time() =>
        Assert.Equal(("Speed 75 %", 0.75f), (SpeedSteps.Caption(75), SpeedSteps.Scale(75)));

    [Fact]
    public void The_defaults_start_at_60_and_climb_5_after_each_pass_with_90_percent_hit_up_to_100()
    {
        var trainer = new SpeedTrainer();
        Assert.Equal(60, trainer.SpeedPercent);
        // 9 of 10 is exactly 90 %: it passes; 8 of 10 does not.
        Assert.Equal(65, trainer.EndPass(9, 10));
        Assert.Equal(65, trainer.EndPass(8, 10));
        // Seven of these passes climb from 65 to 100; the other thirteen are counted but leave the
        // speed at the top.
        for (var i = 0; i < 20; i++)
            trainer.EndPass(10, 10);
        Assert.Equal(100, trainer.SpeedPercent);
        Assert.True(trainer.AtTop);
        Assert.Equal(22, trainer.PassCount);
        // A result holds the speed the pass was played at, not the one it earned: the first pass
        // stands at 60 although it raised the speed to 65.
        Assert.Equal(new PassResult(60, 0.9f, true), trainer.Pass(0));
        Assert.Equal(new PassResult(65, 0.8f, false), trainer.Pass(1));
        Assert.Equal(new PassResult(100, 1f, true), trainer.Pass(21));
    }

    [Theory]
    // A plan of the player's: from 80 by 10 while 75 % is hit, up to 120.
    [InlineData(80, 10, 75, 120, new[] { 3, 4, 2, 4, 3, 4 }, new[] { 90, 100, 100, 110, 120, 120 })]
    // Values between the steps snap: 52 -> 50, a step of 7 -> 5, a top of 98 -> 100.
    [InlineData(52, 7, 90, 98, new[] { 4, 4, 4 }, new[] { 55, 60, 65 })]
    // A top below the start holds the start.
    [InlineData(90, 5, 90, 60, new[] { 4, 4 }, new[] { 90, 90 })]
    // A step of 0 still moves one step; a share needed above 100 % is 100 %.
    [InlineData(40, 0, 150, 150, new[] { 4, 3 }, new[] { 45, 45 })]
    public void A_chosen_plan_is_made_playable_and_followed(int start, int step, int pass, int top, int[] hitsOfFour, int[] speeds)
    {
        // In the first plan 3 of 4 is exactly the 75 % needed, so 80 goes to 90. The 2 of 4 holds
        // 100, and the last pass finds the speed at its top of 120.
        var trainer = new SpeedTrainer(new TrainerPlan(start, step, pass, top));
        for (var i = 0; i < hitsOfFour.Length; i++)
            Assert.Equal(speeds[i], trainer.EndPass(hitsOfFour[i], 4));
    }

    [Fact]
    public void A_pass_without_notes_never_raises_the_speed_and_counts_beyond_the_notes_are_capped()
    {
        var trainer = new SpeedTrainer();
        // With no notes the share would be 0 / 0; it is kept as 0 and not passed.
        Assert.Equal(60, trainer.EndPass(0, 0));
        Assert.Equal(new PassResult(60, 0, false), trainer.Pass(0));
        Assert.Equal(65, trainer.EndPass(7, 5));
        Assert.Equal(1f, trainer.Pass(1).Share);
        Assert.Throws<ArgumentOutOfRangeException>(() => trainer.EndPass(-1, 4));
        // Only two results exist, so index 2 is out of range. This also shows that the refused
        // count of -1 left no result behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => trainer.Pass(2));
    }

    [Fact]
    public void The_bars_keep_the_latest_passes_oldest_first_and_a_reset_starts_over()
    {
        var trainer = new SpeedTrainer(new TrainerPlan(40, 5, 100, 150));
        // Odd passes hit and even ones miss. The count of passes goes on past the limit while the
        // kept results stay at KeptPasses, index 0 being the oldest still held.
        for (var i = 0; i < SpeedTrainer.KeptPasses + 3; i++)
            trainer.EndPass(i % 2, 1);
        Assert.Equal(SpeedTrainer.KeptPasses, trainer.KeptCount);
        // The first three passes (0, 1, 0 hit) dropped off; the oldest kept is the fourth, a hit.
        Assert.True(trainer.Pass(0).Passed);
        // 13 of the 27 passes hit: 40 + 13 × 5 %, and the last one, a miss, was played at that speed.
        Assert.Equal(105, trainer.SpeedPercent);
        Assert.Equal(new PassResult(105, 0, false), trainer.Pass(SpeedTrainer.KeptPasses - 1));
        trainer.Reset();
        Assert.Equal((40, 0, 0), (trainer.SpeedPercent, trainer.PassCount, trainer.KeptCount));
        trainer.EndPass(1, 1);
        Assert.Equal(new PassResult(40, 1, true), trainer.Pass(0));
    }

    [Fact]
    public void The_row_of_bars_draws_one_bar_per_pass_beside_the_mark_of_the_share_needed()
    {
        Shapes? shapes = null;
        var trainer = new SpeedTrainer();
        // The scene is built inside the callback, so the shapes are handed out through a captured
        // variable for the checks below.
        using var world = new TestWorld(() =>
        {
            var view = new GameObject("Passes").AddComponent<PassBars>();
            shapes = view.GameObject.AddComponent<Shapes>();
            shapes.Rect = new RectF(100, 100, 240, 40);
            view.bars = shapes;
            view.trainer = trainer;
        });
        world.Step();
        // The background and the mark.
        Assert.Equal(2, shapes!.Quads.Count);
        trainer.EndPass(10, 10);
        trainer.EndPass(5, 10);
        world.Step();
        Assert.Equal(4, shapes.Quads.Count);
        // The background comes first, then the bars in the order of the passes. A share scales the
        // strip's height of 40: 10 of 10 fills it and 5 of 10 gives 20. The colours differ because
        // only the first reaches the 90 % needed.
        var full = shapes.Quads[1];
        var half = shapes.Quads[2];
        Assert.Equal(40, full.P2.Y - full.P1.Y, 3);
        Assert.Equal(20, half.P2.Y - half.P1.Y, 3);
        Assert.NotEqual(full.Color, half.Color);
    }
}

/*
 * Runs the calibration scene from click to result, with a LoopbackDevice feeding the speakers'
 * sound back into the microphone after a known latency. Tests press buttons by caption through
 * Click, step the world past the end of the click schedule and read the Calibrator, the log and
 * the visible texts. A kept result lands in the static TunerSettings.Current, and the tests that
 * expect nothing kept rely on its offset being 0 when they begin.
 */
using Fretline.Game.Practice;
using Fretline.Game.Scenes;
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Practice;

public class CalibratorTests
{
    /// <summary>
    /// Frames at 60 a second for one whole run plus a 0.2 s margin, rounded up; a schedule ending
    /// at 10 s, for example, would give 612.
    /// </summary>
    private static readonly int RunFrames = (int)Math.Ceiling((ClickSchedule.Default.EndSeconds + 0.2) * 60);

    [Theory]
    [InlineData(0.085)]
    [InlineData(0.210)]
    public void Loopback_times_the_board_s_own_click_coming_back_through_the_microphone(double latency)
    {
        using var world = new TestWorld(new LoopbackDevice(latency), CalibrateScene.Build);
        world.Step();
        Click(world, Calibrator.LoopbackOffCaption);
        Assert.Contains(Calibrator.LoopbackOnCaption, world.Engine.VisibleTexts());
        Click(world, Calibrator.StartCaption);
        world.Step(RunFrames);

        var calibrator = Find(world);
        Assert.False(calibrator.Running);
        var result = calibrator.LastResult!.Value;
        Assert.Equal(16, result.Matched);
        // A latency of 0.085 s should measure about 68.3 ms, since the round trip is one frame
        // (16.7 ms) shorter; 2 ms either way is allowed.
        Assert.InRange(result.OffsetMs, LoopbackDevice.RoundTripMs(latency) - 2, LoopbackDevice.RoundTripMs(latency) + 2);
        Assert.Equal(result.RoundedMs, TunerSettings.Current.InputOffsetMs);
        Assert.Contains(CalibrationText.Offset(result.RoundedMs), world.Engine.VisibleTexts());
        Assert.Equal(16, world.Log.Count(static l => l.StartsWith("Calibration: strike ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_loopback_the_click_coming_back_is_no_strike()
    {
        using var world = new TestWorld(new LoopbackDevice(0.05), CalibrateScene.Build);
        world.Step();
        Click(world, Calibrator.StartCaption);
        world.Step(RunFrames);

        Assert.Equal(0, Find(world).LastResult!.Value.Matched);
        Assert.Contains("Calibration: only 0 of 16 strikes heard; the input offset stays as it was", world.Log);
        Assert.Equal(0, TunerSettings.Current.InputOffsetMs);
    }

    [Fact]
    public void The_tester_goes_round_after_round_keeping_nothing_and_Stop_ends_it()
    {
        using var world = new TestWorld(new LoopbackDevice(0.1), CalibrateScene.Build);
        world.Step();
        Click(world, Calibrator.LoopbackOffCaption);
        Click(world, Calibrator.TesterCaption);
        // Five seconds beyond one run: still running then shows that the tester has begun another
        // round.
        world.Step(RunFrames + 60 * 5);
        var calibrator = Find(world);
        Assert.True(calibrator.Running);
        var expected = (int)Math.Round(LoopbackDevice.RoundTripMs(0.1));
        // The second word of a tester line is its reading in whole ms; for 0.1 s of latency 83 is
        // expected, so 81 to 85 passes.
        Assert.Contains(world.Log, l => l.StartsWith($"Tester: ", StringComparison.Ordinal) && Math.Abs(int.Parse(l.Split(' ')[1]) - expected) <= 2);
        Assert.Contains(world.Engine.VisibleTexts(), static t => t.StartsWith("Tester: ", StringComparison.Ordinal));
        Assert.Equal(0, TunerSettings.Current.InputOffsetMs);
        Click(world, Calibrator.StopCaption);
        Assert.False(calibrator.Running);
        Assert.Contains(Calibrator.ReadyText, world.Engine.VisibleTexts());
    }

    [Fact]
    public void A_game_without_a_microphone_says_so_on_the_page()
    {
        using var world = new TestWorld(new Fretline.Platform.Audio.VirtualAudioDevice(), CalibrateScene.Build);
        world.Step();
        Click(world, Calibrator.StartCaption);
        world.Step();
        Assert.False(Find(world).Running);
        Assert.Contains(Calibrator.NoInputText + "No microphone found", world.Engine.VisibleTexts());
    }

    private static Calibrator Find(TestWorld world) => GameObject.FindObjectOfType<Calibrator>()!;

    private static void Click(TestWorld world, string caption)
    {
        // Scripted clicks are handled during a step, so the effect is in place when this returns.
        world.Engine.Input.ScriptedClicks.Add(caption);
        world.Step();
    }
}

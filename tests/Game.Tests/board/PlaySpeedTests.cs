using System.Globalization;
using Fretline.Game.Board;
using Fretline.Game.Practice;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

// The board's speed buttons on the real board scene: the chosen speed, the time buttons beside it, and the log's times.
public sealed class PlaySpeedTests : IDisposable
{
    private readonly BoardRun _run = new();

    public PlaySpeedTests() => _run.Open();

    public void Dispose() => _run.Dispose();

    private void Begin(int? percent = null)
    {
        if (percent is { } p)
            PlaySpeed.Current.Preset(p);
        _run.Host.Begin(BuildList.Board);
        _run.Host.Step();
    }

    private void Click(string caption, int times = 1)
    {
        // A button at its end of the range takes no press, and is not found to be pressed.
        for (var i = 0; i < times && _run.Host.Engine.FindButton(caption) is { } button; i++)
        {
            button.Click();
            _run.Host.Step();
        }
    }

    private List<string> Texts => [.. _run.Host.Engine.VisibleTexts()];

    [Theory]
    [InlineData(1, 0, 95, 0.95f)]
    [InlineData(0, 1, 105, 1.05f)]
    [InlineData(6, 0, 70, 0.7f)]
    [InlineData(20, 0, 40, 0.4f)]
    [InlineData(0, 20, 150, 1.5f)]
    [InlineData(3, 2, 95, 0.95f)]
    public void Speed_buttons_step_by_5_percent_within_40_to_150_and_the_board_runs_at_it(int slower, int faster, int percent, float scale)
    {
        Begin();
        Assert.Contains("Speed 100 %", Texts);
        Click(SpeedControl.SlowerCaption, slower);
        Click(SpeedControl.FasterCaption, faster);
        Assert.Contains(SpeedSteps.Caption(percent), Texts);
        Assert.Equal(scale, Time.TimeScale, 4);
        // The button at its end of the range is dimmed.
        Assert.Equal(percent > SpeedSteps.MinPercent, _run.Host.Engine.FindButton(SpeedControl.SlowerCaption) != null);
        Assert.Equal(percent < SpeedSteps.MaxPercent, _run.Host.Engine.FindButton(SpeedControl.FasterCaption) != null);
    }

    [Fact]
    public void Pause_holds_the_chosen_speed_play_resumes_it_and_double_speed_stays_double()
    {
        Begin(75);
        Assert.Equal(0.75f, Time.TimeScale, 4);
        Click(BoardScene.PauseCaption);
        Assert.Equal(0, Time.TimeScale);
        // A speed chosen while paused waits for Play.
        Click(SpeedControl.SlowerCaption);
        Assert.Equal(0, Time.TimeScale);
        Assert.Contains("Speed 70 %", Texts);
        Click(BoardScene.PlayCaption);
        Assert.Equal(0.7f, Time.TimeScale, 4);
        Click(BoardScene.DoubleSpeedCaption);
        Assert.Equal(2, Time.TimeScale);
        Click(BoardScene.PlayCaption);
        Assert.Equal(0.7f, Time.TimeScale, 4);
    }

    [Fact]
    public void A_restart_keeps_the_chosen_speed()
    {
        Begin(60);
        Click(BoardScene.RestartCaption);
        _run.Host.Step();
        Assert.Equal(2, _run.Log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
        Assert.Equal(0.6f, Time.TimeScale, 4);
        Assert.Contains("Speed 60 %", Texts);
    }

    // Markers, beats and the count-in run on game time; the log's times are real seconds since the board loaded, so
    // at 70 % every note comes due 1/0.7 times as late, and the gaps between notes stretch alike.
    [Fact]
    public void At_70_percent_every_due_time_stretches_by_1_over_0_7()
    {
        var full = DueTimes(100, 1100);
        var slow = DueTimes(70, 1600);
        var n = Math.Min(full.Count, slow.Count);
        Assert.True(n >= 10, $"{n} notes due");
        // Each time is read in the first frame of 1/60 s after it and logged to 0.01 s.
        for (var k = 0; k < n; k++)
            Assert.Equal(full[k] / 0.7, slow[k], 2 / 60.0 + 0.01);
        var stretch = (slow[n - 1] - slow[0]) / (full[n - 1] - full[0]);
        Assert.Equal(1 / 0.7, stretch, 0.01);
    }

    private static List<double> DueTimes(int percent, int frames)
    {
        BoardRig.ResetShared();
        using var log = EngineLog.Capture();
        using var host = new HeadlessHost(BuildList.All);
        PlaySpeed.Current.Preset(percent);
        host.Begin(BuildList.Board);
        host.Step(frames);
        return [.. log.Lines.Where(static l => l.StartsWith("Due: ", StringComparison.Ordinal)).Select(static l => double.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture))];
    }
}

using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Tests.Support;

namespace Fretline.Tests.Board;

// The loop strip on the real board with the arpeggio study, whose first measures are empty and whose sections are named.
public sealed class LoopPanelTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly HeadlessHost _host;

    public LoopPanelTests()
    {
        BoardRig.ResetShared();
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        _host = new HeadlessHost(BuildList.All, new AudioSystem(new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(110, rate))), new AudioOptions()));
        _host.Begin(BuildList.Board);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        BoardRig.ResetShared();
    }

    private List<string> Texts => [.. _host.Engine.VisibleTexts()];

    private void Click(string caption)
    {
        var button = _host.Engine.FindButton(caption);
        Assert.True(button != null, $"no button \"{caption}\" to press");
        button.Click();
        _host.Step();
    }

    private List<string> Due() => [.. _log.Lines.Where(static l => l.StartsWith("Due: ", StringComparison.Ordinal))];

    [Fact]
    public void The_first_and_last_measure_clicked_loop_on_a_board_started_over_that_keeps_listening()
    {
        Click(PitchDetection.StartCaption);
        Assert.Null(_host.Engine.FindButton(LoopPanel.OffCaption));
        Click(LoopPanel.LoopCaption);
        Assert.Contains(LoopPanel.ChooseText, Texts);
        Click("6");
        Assert.Contains("From measure 6: now click the last measure of the loop.", Texts);
        Click("5");
        _host.Step();
        Assert.Equal(2, _log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
        Assert.Contains("Loop: measures 5–6, a count-in before each pass", _log.Lines);
        Assert.Contains("Looping measures 5–6", Texts);
        Assert.True(GameObject.FindObjectOfType<PitchDetection>()!.Listening);
        Assert.DoesNotContain(LoopPanel.ChooseText, Texts);

        // Three passes of 10 s (a count-in and two measures at 72 bpm) bring the same sixteen notes three times.
        _host.Step(60 * 31);
        var due = Due();
        Assert.Equal(48, due.Count);
        for (var k = 16; k < due.Count; k++)
            Assert.Equal(Note(due[k - 16]), Note(due[k]));
        Assert.Equal(10.0, Seconds(due[16]) - Seconds(due[0]), 0.05);

        Click(LoopPanel.OffCaption);
        _host.Step();
        Assert.Equal(3, _log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
        Assert.Null(BoardLoop.Current.Range);
        Assert.DoesNotContain(Texts, static t => t.StartsWith("Looping", StringComparison.Ordinal));
    }

    [Fact]
    public void A_section_loops_its_measures_and_the_strip_closes_again_unchanged()
    {
        Click(LoopPanel.LoopCaption);
        Assert.Contains("Am", Texts);
        Click(LoopPanel.LoopCaption);
        Assert.DoesNotContain(LoopPanel.ChooseText, Texts);
        Assert.Single(_log.Lines, static l => l == "Scene loaded: Board (3)");
        Click(LoopPanel.LoopCaption);
        Click("Am");
        _host.Step();
        Assert.Contains(_log.Lines, static l => l.StartsWith("Loop: measure", StringComparison.Ordinal));
        var range = BoardLoop.Current.Range!.Value;
        var section = LoopPanel.SectionsOf(GameObject.FindObjectOfType<NoteCreator>()!.Plan!.Measures).First(static s => s.Name == "Am");
        Assert.Equal(section.Measures, range);
    }

    private static string Note(string due) => due[..due.IndexOf(" at ", StringComparison.Ordinal)];

    private static double Seconds(string due) => double.Parse(due.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
}

/*
 * Drives the loop strip by its captions on a running board and checks the outcome through visible
 * texts, log lines and BoardLoop.Current. Choosing or ending a loop loads the board scene again,
 * so the tests count scene loads and look scene objects up afresh afterwards. The "Due: " lines in
 * the log show which notes were played and when.
 */
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;
using Fretline.Tests.Support;

namespace Fretline.Tests.Board;

// The loop strip on the real board with the arpeggio study, whose first measures are empty and whose sections are named.
public sealed class LoopPanelTests : IDisposable
{
    private readonly BoardRun _run = new();

    /// <summary>
    /// A virtual microphone playing a 110 Hz sine lets pitch detection start without real hardware.
    /// </summary>
    public LoopPanelTests() => _run.OpenBoard(new AudioSystem(new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(110, rate))), new AudioOptions()));

    public void Dispose() => _run.Dispose();

    private List<string> Texts => [.. _run.Host.Engine.VisibleTexts()];

    /// <summary>
    /// Finds the button among those on screen now, then steps one frame so the click's effect can
    /// show before the next check.
    /// </summary>
    private void Click(string caption)
    {
        var button = _run.Host.Engine.FindButton(caption);
        Assert.True(button != null, $"no button \"{caption}\" to press");
        button.Click();
        _run.Host.Step();
    }

    private List<string> Due() => [.. _run.Log.Lines.Where(static l => l.StartsWith("Due: ", StringComparison.Ordinal))];

    [Fact]
    public void The_first_and_last_measure_clicked_loop_on_a_board_started_over_that_keeps_listening()
    {
        Click(PitchDetection.StartCaption);
        Assert.Null(_run.Host.Engine.FindButton(LoopPanel.OffCaption));
        Click(LoopPanel.LoopCaption);
        Assert.Contains(LoopPanel.ChooseText, Texts);
        Click("6");
        Assert.Contains("From measure 6: now click the last measure of the loop.", Texts);
        // The later measure was clicked first, yet the loop must come out in order as 5–6.
        Click("5");
        _run.Host.Step();
        // Two loads: the opening one and the restart for the loop.
        Assert.Equal(2, _run.Log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
        Assert.Contains("Loop: measures 5–6, a count-in before each pass", _run.Log.Lines);
        Assert.Contains("Looping measures 5–6", Texts);
        Assert.True(GameObject.FindObjectOfType<PitchDetection>()!.Listening);
        Assert.DoesNotContain(LoopPanel.ChooseText, Texts);

        // Three passes of 10 s (a count-in and two measures at 72 bpm) bring the same sixteen notes three times.
        _run.Host.Step(60 * 31);
        // 48 notes are three passes of sixteen; 31 s ends before the fourth pass, whose count-in
        // starts at 30 s, brings a note.
        var due = Due();
        Assert.Equal(48, due.Count);
        // Each note is compared with the one a pass earlier, without its time, which differs by 10
        // s.
        for (var k = 16; k < due.Count; k++)
            Assert.Equal(Note(due[k - 16]), Note(due[k]));
        Assert.Equal(10.0, Seconds(due[16]) - Seconds(due[0]), 0.05);

        Click(LoopPanel.OffCaption);
        _run.Host.Step();
        Assert.Equal(3, _run.Log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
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
        // Opening and closing the strip must not restart the board, so only the first load is
        // logged.
        Assert.Single(_run.Log.Lines, static l => l == "Scene loaded: Board (3)");
        Click(LoopPanel.LoopCaption);
        Click("Am");
        _run.Host.Step();
        Assert.Contains(_run.Log.Lines, static l => l.StartsWith("Loop: measure", StringComparison.Ordinal));
        var range = BoardLoop.Current.Range!.Value;
        // Section names can repeat in a song, so the first match is the one expected here.
        var section = LoopPanel.SectionsOf(GameObject.FindObjectOfType<NoteCreator>()!.Plan!.Measures).First(static s => s.Name == "Am");
        Assert.Equal(section.Measures, range);
    }

    private static string Note(string due) => due[..due.IndexOf(" at ", StringComparison.Ordinal)];

    /// <summary>
    /// The line ends in "at 2.00 s", so the second word from the end is the number.
    /// </summary>
    private static double Seconds(string due) => double.Parse(due.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
}

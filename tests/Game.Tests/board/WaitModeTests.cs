/*
 * Checks that in wait mode the board stops at an unplayed note and goes on when the note is
 * credited, when the mode is turned off or when the board is left. Each test switches the mode on,
 * runs to the first stop with WaitForStop, and then acts on the marker returned or on the buttons.
 * The time scale, 0 while stopped, and the shared hold in PlaySpeed show the state.
 */
using Fretline.Game.Board;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

// Wait mode on the real board, the notes credited by hand.
public sealed class WaitModeTests : IDisposable
{
    private readonly BoardRun _run = new();

    public WaitModeTests() => _run.OpenBoard();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up on each use, so it is the comparator of the scene now loaded.
    /// </summary>
    private NotesComparator Comparator => GameObject.FindObjectOfType<NotesComparator>()!;

    private void Click(string caption)
    {
        _run.Host.Engine.FindButton(caption)!.Click();
        _run.Host.Step();
    }

    /// <summary>
    /// Steps until time stands still, for at most 900 frames, and fails if it does not. It needs
    /// time running when called, or it returns at once.
    /// </summary>
    private NoteData WaitForStop()
    {
        for (var i = 0; i < 900 && Time.TimeScale != 0; i++)
            _run.Host.Step();
        Assert.Equal(0, Time.TimeScale);
        // A marker's crossing time is NaN until it reaches the line. The lead marker that has
        // crossed without credit is the one waited for.
        return Comparator.Window.Markers.First(static m => m.IsLead && !double.IsNaN(m.CrossedAt) && !m.Credited);
    }

    [Fact]
    public void The_board_stops_at_an_unplayed_note_and_goes_on_once_it_is_played()
    {
        Click(WaitMode.Caption);
        var waited = WaitForStop();
        Assert.Equal("Waiting: A2 (string 5, fret 0)", Assert.Single(_run.Log.Lines, static l => l.StartsWith("Waiting: ", StringComparison.Ordinal)));
        // It stands at the line, due, however long the player takes.
        var x = waited.Transform.Position.X;
        // 300 frames without a note must neither move the marker nor log it as missed.
        _run.Host.Step(300);
        Assert.Equal(x, waited.Transform.Position.X);
        Assert.InRange(x, NoteData.WindowLeft + 0.9f, NoteData.FretLineX);
        Assert.True(waited.playingNow);
        Assert.DoesNotContain(_run.Log.Lines, static l => l.StartsWith("Missed: ", StringComparison.Ordinal));
        Comparator.Credit(waited, Time.UnscaledTime);
        _run.Host.Step(2);
        Assert.Equal(1, Time.TimeScale);
        Assert.True(waited.Transform.Position.X < x);
    }

    [Fact]
    public void A_pause_taken_while_waiting_stays_after_the_note_and_leaving_the_board_lets_go()
    {
        Click(WaitMode.Caption);
        var waited = WaitForStop();
        // Time is already at 0 here, so the pause shows only later: the credit ends the hold, but
        // the scale stays at 0 until Play.
        Click(BoardScene.PauseCaption);
        Comparator.Credit(waited, Time.UnscaledTime);
        _run.Host.Step(2);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(PlaySpeed.Current.Held);
        Click(BoardScene.PlayCaption);
        Assert.Equal(1, Time.TimeScale);

        // Stopped a second time, now without a pause, so that leaving the board has a hold to
        // release.
        WaitForStop();
        Click(BoardScene.BackCaption);
        _run.Host.Step();
        Assert.Equal(BuildList.Songs, SceneManager.ActiveScene.BuildIndex);
        Assert.False(PlaySpeed.Current.Held);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Turned_off_while_waiting_the_board_goes_on_and_the_note_is_missed()
    {
        Click(WaitMode.Caption);
        WaitForStop();
        Click(WaitMode.Caption);
        Assert.Equal(1, Time.TimeScale);
        // 60 frames are enough for the marker to go on past the window and be logged as missed.
        _run.Host.Step(60);
        Assert.Contains(_run.Log.Lines, static l => l.StartsWith("Missed: A2", StringComparison.Ordinal));
    }
}

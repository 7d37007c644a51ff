/*
 * Plays a looped passage on the real board with the speed trainer on, and checks the speed, the
 * log, the bars and the kept history after each pass. The constructor points the progress store at
 * a temporary folder and asks for the loop before the board opens. The first test steps frame by
 * frame and credits markers as they reach the line; the second turns the trainer off through the
 * buttons.
 */
using Fretline.Game.Board;
using Fretline.Game.Practice;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Board;

// The speed trainer on a loop of the arpeggio study's measures 5 and 6, the notes credited by hand.
public sealed class TrainerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-trainer-").FullName;
    private readonly BoardRun _run = new();

    public TrainerTests()
    {
        // The store, the loop and the trainer switch are shared settings and must be in place
        // before OpenBoard, because the board starts with them.
        Progress.Use(_folder, TimeProvider.System);
        BoardLoop.Current.Ask(new LoopRange(5, 6), null);
        BoardLoop.Current.Trainer = true;
        _run.OpenBoard();
    }

    public void Dispose()
    {
        // The board is closed first, then the store lets go of the folder, and only then is the
        // folder deleted.
        _run.Dispose();
        Progress.Use(null, TimeProvider.System);
        Directory.Delete(_folder, recursive: true);
    }

    // Passes of 16 notes: the first all played, the second with 14 (under 90 %), the third all again.
    [Fact]
    public void A_clean_pass_raises_the_speed_a_step_one_under_the_share_keeps_it_and_each_pass_is_kept()
    {
        Assert.Equal(60, PlaySpeed.Current.Percent);
        Assert.Equal(0.6f, Time.TimeScale, 4);
        var comparator = GameObject.FindObjectOfType<NotesComparator>()!;
        var played = new HashSet<NoteData>();
        var seen = 0;
        // Ends once the third pass is logged. The limit of 3600 frames keeps a trainer that never
        // gets there from hanging the test.
        for (var i = 0; i < 60 * 60 && !_run.Log.Lines.Any(static l => l.StartsWith("Pass 3 ", StringComparison.Ordinal)); i++)
        {
            _run.Host.Step();
            foreach (var marker in comparator.Window.Markers)
            {
                // Adding to the set comes last on purpose: a marker that is still too far off is
                // skipped without being remembered, and is looked at again next frame.
                if (!marker.IsLead || !marker.playingNow || marker.SecondsToLine > 0.05f || !played.Add(marker))
                    continue;
                // The second pass's third and fourth notes go by.
                seen++;
                // Notes 17 to 32 are the second pass, so 19 and 20 are left out: 14 of 16 is 87.5
                // %. The time given is when the marker will be on the line in real seconds; at 60
                // %, 0.03 s of game time is 0.05 s.
                if (seen is not (19 or 20))
                    comparator.Credit(marker, Time.UnscaledTime + marker.SecondsToLine / Time.TimeScale);
            }
        }
        var passes = _run.Log.Lines.Where(static l => l.StartsWith("Pass ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Pass 1 at 60 %: 16 of 16 notes hit; the next pass at 65 %",
            "Pass 2 at 65 %: 14 of 16 notes hit; the next pass at 65 %",
            "Pass 3 at 65 %: 16 of 16 notes hit; the next pass at 70 %",
        ], passes);
        Assert.Equal(0.7f, Time.TimeScale, 4);
        var session = GameObject.FindObjectOfType<PracticeSession>()!;
        Assert.Equal(3, session.Trainer!.PassCount);
        // Three bars on their background, and the line of the share needed.
        Assert.Equal(5, session.bars!.bars!.Quads.Count);
        var song = GameObject.FindObjectOfType<NoteCreator>()!.Song;
        var kept = Progress.Store!.History(song);
        // The history comes back in playing order, each pass with the speed it was played at and
        // not the one chosen after it.
        Assert.Equal([(60, 16), (65, 14), (65, 16)], kept.Select(static p => (p.SpeedPercent, p.Hits)));
        Assert.All(kept, static p => Assert.Equal(new LoopRange(5, 6), p.Loop));
    }

    [Fact]
    public void The_trainer_switch_on_the_loop_strip_turns_it_off_for_the_loop_playing()
    {
        // The trainer button is on the strip that the loop button opens, so this click and a step
        // come first.
        _run.Host.Engine.FindButton(LoopPanel.LoopCaption)!.Click();
        _run.Host.Step();
        _run.Host.Engine.FindButton(PracticeSession.TrainerOnCaption)!.Click();
        _run.Host.Step();
        Assert.False(BoardLoop.Current.Trainer);
        Assert.Null(GameObject.FindObjectOfType<PracticeSession>()!.Trainer);
        Assert.Contains(PracticeSession.TrainerOffCaption, _run.Host.Engine.VisibleTexts());
        Assert.False(GameObject.FindObjectOfType<PracticeSession>()!.bars!.bars!.GameObject.ActiveSelf);
    }
}

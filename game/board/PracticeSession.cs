using System.Globalization;
using Fretline.Game.Practice;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// What a play leaves behind: every pass of a loop and every song played to its end is kept in the history of plays;
/// the end of a song shows its summary (score, accuracy, best so far, timing spread); with the trainer on, each pass
/// of a loop with enough notes hit raises the speed a step, and the passes show as a row of bars.
/// </summary>
public class PracticeSession : Behaviour
{
    /// <summary>Caption of the trainer's switch while it is off.</summary>
    public const string TrainerOffCaption = "Trainer: off";

    /// <summary>Caption of the trainer's switch while it is on.</summary>
    public const string TrainerOnCaption = "Trainer: on";

    /// <summary>The spawner whose song is played.</summary>
    public NoteCreator? creator;

    /// <summary>The judge whose tally is kept.</summary>
    public NotesComparator? comparator;

    /// <summary>The panel that shows the summary at the song's end, hidden until then.</summary>
    public GameObject? summaryPanel;

    /// <summary>The summary's lines.</summary>
    public Label? summary;

    /// <summary>The row of the trainer's passes.</summary>
    public PassBars? bars;

    /// <summary>The trainer's switch.</summary>
    public Label? trainerCaption;

    private bool _ended;
    private bool _begun;

    /// <summary>The trainer of this loop; null without a loop or with the trainer off.</summary>
    public SpeedTrainer? Trainer { get; private set; }

    /// <summary>The lines shown at the song's end; empty before.</summary>
    public IReadOnlyList<string> SummaryLines { get; private set; } = [];

    /// <summary>Bound to the trainer's switch: on or off for the loops to come, and at once for a loop playing (from the trainer's start speed).</summary>
    public void ToggleTrainer()
    {
        var loops = BoardLoop.Current;
        loops.Trainer = !loops.Trainer;
        ShowTrainer();
        if (creator?.Schedule is { Looping: true })
            Begin();
    }

    protected override void Start()
    {
        summaryPanel?.SetActive(false);
        ShowTrainer();
    }

    protected override void Update()
    {
        if (!_begun && comparator?.Timing.Tally is { } tally)
        {
            _begun = true;
            tally.PassEnded += PassEnded;
            Begin();
        }
        if (_ended || comparator is not { Ended: true } || creator?.Schedule is { Looping: true })
            return;
        _ended = true;
        End();
    }

    private void Begin()
    {
        var loops = BoardLoop.Current;
        Trainer = creator?.Schedule is { Looping: true } && loops.Trainer ? new SpeedTrainer(loops.Plan) : null;
        if (Trainer != null)
        {
            PlaySpeed.Current.Choose(Trainer.SpeedPercent);
            EngineLog.Write(string.Create(CultureInfo.InvariantCulture, $"Trainer: from {Trainer.Plan.StartPercent} % by {Trainer.Plan.StepPercent} % after each pass with {Trainer.Plan.PassPercent} % of the notes hit, up to {Trainer.Plan.TopPercent} %"));
        }
        bars?.trainer = Trainer;
        bars?.bars?.GameObject.SetActive(Trainer != null);
    }

    private void ShowTrainer() => trainerCaption?.Text = BoardLoop.Current.Trainer ? TrainerOnCaption : TrainerOffCaption;

    private void PassEnded(PassTally pass)
    {
        var timing = pass.Timing;
        Keep(PlayRecord.Of(Key, pass.SpeedPercent, creator?.Schedule?.Loop, timing, pass.Measures));
        var line = string.Create(CultureInfo.InvariantCulture, $"Pass {pass.Pass + 1} at {pass.SpeedPercent} %: {timing.Credited} of {timing.Judged} notes hit");
        if (Trainer != null)
        {
            var next = Trainer.EndPass(timing.Credited, timing.Judged);
            PlaySpeed.Current.Choose(next);
            line += string.Create(CultureInfo.InvariantCulture, $"; the next pass at {next} %");
        }
        EngineLog.Write(line);
    }

    private void End()
    {
        var tally = comparator!.Timing.Tally!;
        var store = Progress.Store;
        var best = store?.BestScore(Key);
        Keep(PlayRecord.Of(Key, PlaySpeed.Current.Percent, null, tally.Timing, tally.Measures));
        SummaryLines = SongSummary.Of(tally.Timing, best).Lines();
        foreach (var line in SummaryLines)
            EngineLog.Write(line);
        if (summary != null)
        {
            summary.Text = string.Join("\n", SummaryLines);
            summaryPanel?.SetActive(true);
        }
    }

    private SongKey Key => creator?.Song ?? default;

    // A history that cannot be written has said why in the log; the play goes on.
    private static void Keep(PlayRecord play)
    {
        if (play.Song.Hash == null || Progress.Store is not { } store)
            return;
        store.RecordPlay(play);
    }
}

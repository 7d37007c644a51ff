using System.Collections;
using System.Globalization;
using System.Numerics;
using Fretline.Game.Practice;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;
using Newtonsoft.Json;

namespace Fretline.Game.Board;

/// <summary>
/// Turns the chosen song into note markers, measure by measure in time with the song: a copy of the marker
/// template for each hand part of each note, on its string's row, left of <see cref="_beat"/> by its place in the measure.
/// </summary>
public class NoteCreator : Behaviour
{
    /// <summary>The tag of plucking-hand markers, which the fretting-hand marker of the same note removes.</summary>
    public const string RightHandTag = "NoteDeleat";

    /// <summary>The layer of fretting-hand markers, which probes leave out.</summary>
    public const int LeftHandLayer = 2;

    /// <summary>z of plucking-hand markers.</summary>
    public const float RightHandZ = -6;

    /// <summary>z of fretting-hand markers.</summary>
    public const float LeftHandZ = -7.4f;

    /// <summary>Longest message shown on the board, in characters.</summary>
    public const int MaxMessage = 200;

    /// <summary>Longest line of a message on the board, in characters.</summary>
    public const int MessageLine = 66;

    /// <summary>Board distance per second of song time.</summary>
    public float mesureCoefficient = 1.3f;

    /// <summary>The markers of each measure are laid out to the left of this object's x.</summary>
    public GameObject? _beat;

    /// <summary>The marker template, carrying a <see cref="NoteData"/>.</summary>
    public GameObject? notePrefab;

    /// <summary>The row objects of strings 1 to 6; a row's y is the height of its markers.</summary>
    public GameObject? note1, note2, note3, note4, note5, note6;

    /// <summary>The finger pictures given to the markers.</summary>
    public Sprite? FingerRed, FingerBlue, FingerGreen, FingerYelow;

    /// <summary>The length of one measure, in seconds.</summary>
    public float bpm;

    /// <summary>The song being played.</summary>
    public static ScoreJson? json
    {
        get => EngineState.Of<BoardState>().Song;
        set => EngineState.Of<BoardState>().Song = value;
    }

    /// <summary>Shows the player why a song cannot be played; set in the scene.</summary>
    public Label? songMessage;

    /// <summary>The most markers on the board at once; more notes are placed as these leave it.</summary>
    public const int MaxAlive = 1024;

    /// <summary>The most notes placed in one frame.</summary>
    public const int MaxPerFrame = 64;

    /// <summary>A song text up to this many characters is read in the frame the board starts; a longer one on another thread.</summary>
    public const int ReadInFrameChars = 256 * 1024;

    /// <summary>The longest a song may take to read, in seconds of the host's clock.</summary>
    public const double ReadTimeoutSeconds = 30;

    /// <summary>What the board says while it reads a large song.</summary>
    public const string ReadingMessage = "Reading the song…";

    private const float FretLineX = NoteData.FretLineX;

    private Vector3 _notePossition;
    private NotesComparator? _judge;
    private SongPlan? _plan;
    private BoardSchedule? _schedule;
    private double _origin;
    private bool _toldLate;

    /// <summary>Raised once the song's tempo is known, before its first measure is placed.</summary>
    public event Action<NoteCreator>? TempoKnown;

    /// <summary>Beats in a measure, from the song's first measure.</summary>
    public int Beats { get; private set; }

    /// <summary>How the history knows the song being played; default until it is read.</summary>
    public SongKey Song { get; private set; }

    /// <summary>The song's title, empty when it has none.</summary>
    public string Title { get; private set; } = "";

    /// <summary>Real time when the board loaded, in seconds of the engine's unscaled clock.</summary>
    public double LoadedAt { get; private set; }

    /// <summary>Real seconds since the board loaded, whatever the speed: the times the log gives for notes.</summary>
    public double SecondsSinceLoad => Time.UnscaledTime - LoadedAt;

    /// <summary>Notes placed so far (one per note, whatever its hands).</summary>
    public int NotesPlaced { get; private set; }

    /// <summary>Markers placed that are still on the board.</summary>
    public int MarkersAlive { get; private set; }

    /// <summary>Notes whose marker went through the playing window or left the board.</summary>
    public int NotesPassed { get; private set; }

    /// <summary>True once the last measure was placed and its time has passed.</summary>
    public bool Finished { get; private set; }

    /// <summary>The message shown to the player, null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>The song as the board plays it: the count-in, every note's time at the fret line and every beat; null until a song is read.</summary>
    internal BoardSchedule? Schedule => _schedule;

    /// <summary>The plan of the song read, null until then.</summary>
    internal SongPlan? Plan => _plan;

    /// <summary>Seconds of game time since the song started (its count-in began).</summary>
    public double BoardTime => Time.GameTime - _origin;

    // How far ahead of its time a note is placed, in seconds: the time its marker takes from the reference object to the line.
    private double Reach => mesureCoefficient > 0 ? ((_beat?.Transform.Position.X ?? NoteData.WindowRight) - FretLineX) / mesureCoefficient : 0;

    protected override void Awake() => LoadedAt = Time.UnscaledTime;

    protected override void Start()
    {
        var source = SongSource.Of(LevelAbstract.lev);
        if (LevelAbstract.lev == SongSource.PickedFile)
            EngineLog.Write("3");
        if (!source.HasText)
        {
            Fail($"There is no song to play: {source.Name} has no text.");
            return;
        }
        var text = source.Text!;
        var frets = FretCount();
        if (text.Length <= ReadInFrameChars)
            Begin(SongRead.Of(text, frets), inStart: true);
        else
            StartCoroutine(ReadAside(text, frets));
    }

    // A large song is read and planned on another thread, so the board's frames go on while it is; the song starts once it is done.
    private IEnumerator ReadAside(string text, int frets)
    {
        Show(ReadingMessage, problem: false);
        var work = BackgroundWork<SongRead>.Run(_ => SongRead.Of(text, frets));
        yield return Wait.Background(work, ReadTimeoutSeconds);
        if (!work.IsDone)
        {
            Fail(Invariant($"This song takes more than {ReadTimeoutSeconds} s to read."));
            yield break;
        }
        songMessage?.GameObject.SetActive(false);
        Begin(work.Succeeded ? work.Value : new SongRead(null, null, "This song cannot be read: " + work.Failure), inStart: false);
    }

    private void Begin(SongRead read, bool inStart)
    {
        json = read.Model;
        if (read.Error != null || read.Plan == null)
        {
            Fail(read.Error ?? "This song cannot be read.");
            return;
        }
        var plan = read.Plan;
        Title = plan.Title;
        if (plan.Error != null)
        {
            Fail(plan.Error);
            return;
        }
        bpm = plan.MeasureSeconds;
        Beats = plan.Beats;
        if (notePrefab?.GetComponent<NoteData>() == null)
        {
            Fail("The board has no note marker to place.");
            return;
        }
        foreach (var line in plan.BoardLog)
            EngineLog.Write(line);
        _plan = plan;
        Song = read.Key;
        _schedule = ScheduleFor(plan, read.Key);
        StringTuning.Use(plan.OpenNotes);
        _origin = Time.GameTime;
        TempoKnown?.Invoke(this);
        if (plan.Broken != null)
            Show("This song breaks off early: " + plan.Broken + ".");
        StartCoroutine(StartCreate(inStart));
    }

    // The whole song, or the loop the player asked for: on the Progress page, on the board or on the command line.
    private BoardSchedule ScheduleFor(SongPlan plan, SongKey key)
    {
        var loops = BoardLoop.Current;
        if (PracticeRequest.Take(key) is { } request)
        {
            loops.Ask(request.Loop, key.Hash);
            PlaySpeed.Current.Choose(request.SpeedPercent);
        }
        var loop = loops.For(key, plan.Measures.Count, out var problem);
        var schedule = BoardSchedule.Of(plan, loop);
        if (loop != null && schedule.MeasureCount == 0)
        {
            problem = $"There are no notes to play in {loop}: the whole song plays.";
            loops.Off();
            schedule = BoardSchedule.Of(plan);
        }
        if (problem != null)
        {
            EngineLog.Write(problem);
            Show(problem, problem: false);
        }
        else if (schedule.Loop is { } looped)
        {
            EngineLog.Write(string.Create(CultureInfo.InvariantCulture, $"Loop: {looped}, a count-in before each pass"));
        }
        return schedule;
    }

    /// <summary>
    /// The spawning routine: every frame it places the notes that have come within the board's reach (their marker
    /// would stand left of <see cref="_beat"/>), each at the place from which it reaches the fret line at its time,
    /// then ends once the song's last measure is over. At most <see cref="MaxAlive"/> markers are on the board at
    /// once and at most <see cref="MaxPerFrame"/> are placed in a frame; a note that could not be placed before its
    /// time went by is counted as gone by.
    /// </summary>
    public IEnumerator StartCreate() => StartCreate(inStart: false);

    private IEnumerator StartCreate(bool inStart)
    {
        var schedule = _schedule;
        if (schedule == null)
        {
            Finished = true;
            yield break;
        }
        var notes = schedule.Notes();
        // The first notes are placed in the start step and move in this frame already, as if placed at the end of the
        // frame before; later ones are placed after the frame's updates and start moving with the next frame.
        var lag = inStart ? Time.DeltaTime : 0;
        while (notes.TryPeek(out _) || BoardTime < schedule.End)
        {
            var now = BoardTime - lag;
            lag = 0;
            var reach = Reach;
            var placed = 0;
            while (notes.TryPeek(out var slot) && slot.Due - now <= reach)
            {
                var x = FretLineX + mesureCoefficient * (float)(slot.Due - now);
                // A note whose window went by while there was no room for it costs nothing to count as gone by.
                if (x <= NoteData.WindowLeft)
                {
                    notes.Advance();
                    SkipLate(slot);
                    continue;
                }
                if (MarkersAlive >= MaxAlive || placed >= MaxPerFrame)
                    break;
                notes.Advance();
                Place(slot, x);
                placed++;
            }
            yield return null;
        }
        Finished = true;
    }

    /// <summary>Places the markers of one measure of the timeline at once, its end at <see cref="_beat"/>: each note left of it by its place in the measure.</summary>
    public void MesureInstantaiate(string meseareIndex)
    {
        var notes = _plan?.Notes(meseareIndex) ?? [];
        var s = 0f;
        for (var j = notes.Length - 1; j >= 0; j--)
        {
            var note = notes[j];
            s += bpm * note.Time * 0.25f;
            var x = (_beat?.Transform.Position.X ?? 0) - s * mesureCoefficient;
            Place(new ScheduledNote(0, bpm * note.Time * 0.25f, note, 0), x);
        }
    }

    private void Place(ScheduledNote slot, float x)
    {
        var note = slot.Note;
        NoteData? right = null, left = null;
        if (note.RightString > 0)
            right = PlaceRight(note, x);
        if (note.LeftString > 0)
            left = PlaceLeft(note, x);
        if ((left ?? right) is not { } lead)
            return;
        // Every cue a marker places (finger, triangle, light) shows for as long as its note sounds.
        right?.CueSeconds = slot.Length;
        left?.CueSeconds = slot.Length;
        lead.NoteLabel = note.Label;
        lead.Creator = this;
        lead.Measure = slot.Measure;
        lead.Pass = slot.Pass;
        NotesPlaced++;
    }

    // A note whose time went by before there was room for it is counted as placed and gone by, unplayed.
    private void SkipLate(ScheduledNote slot)
    {
        _judge ??= GameObject.FindObjectOfType<NotesComparator>();
        _judge?.Timing.Skipped(slot.Measure, slot.Pass);
        if (!_toldLate)
        {
            _toldLate = true;
            EngineLog.Write("Too many notes at once: notes that could not be placed in time are counted as missed");
        }
        NotesPlaced++;
        NotesPassed++;
    }

    /// <summary>Counts a note whose marker has gone through the playing window.</summary>
    internal void NotePassed() => NotesPassed++;

    private NoteData? PlaceRight(PlannedNote note, float x)
    {
        if (!Row(note.RightString))
            return null;
        var marker = Clone(new Vector3(x, _notePossition.Y, RightHandZ));
        marker.NumberFret = 0;
        marker._string = note.RightString;
        marker.Finger = FingerRed;
        marker._color = NoteData.FingerColor.red;
        marker.duration = note.Time * 0.6f;
        marker.GameObject.Tag = RightHandTag;
        return marker;
    }

    private NoteData? PlaceLeft(PlannedNote note, float x)
    {
        if (!Row(note.LeftString))
            return null;
        var marker = Clone(new Vector3(x, _notePossition.Y, LeftHandZ));
        marker.GameObject.Layer = LeftHandLayer;
        marker.NumberFret = note.Fret;
        marker.pitch = note.Pitch;
        marker.duration = bpm * 0.25f * note.Time;
        marker.startRay = true;
        marker._string = note.LeftString;
        // A finger the table does not know leaves the template's picture and colour.
        if (FingerOf(note.Finger) is { } finger)
            (marker.Finger, marker._color) = finger;
        return marker;
    }

    private (Sprite? Picture, NoteData.FingerColor Color)? FingerOf(string text) => text switch
    {
        "A" => (FingerGreen, NoteData.FingerColor.green),
        "M" => (FingerBlue, NoteData.FingerColor.blue),
        "I" => (FingerRed, NoteData.FingerColor.red),
        "C" => (FingerYelow, NoteData.FingerColor.yeloww),
        _ => null,
    };

    private NoteData Clone(Vector3 position)
    {
        var marker = GameObject.Instantiate(notePrefab!, position).GetComponent<NoteData>()!;
        marker.Spawner = this;
        MarkersAlive++;
        return marker;
    }

    /// <summary>Counts a marker that has left the board.</summary>
    internal void MarkerGone() => MarkersAlive--;

    private bool Row(int k)
    {
        var row = k switch
        {
            1 => note1,
            2 => note2,
            3 => note3,
            4 => note4,
            5 => note5,
            6 => note6,
            _ => null,
        };
        if (row == null)
        {
            EngineLog.Write(SongPlanner.NoSuchString);
            return false;
        }
        _notePossition = row.Transform.Position;
        return true;
    }

    private int FretCount()
    {
        var data = GameObject.FindWithTag(NoteData.DataTag)?.GetComponent<LowerFretPossition>();
        return data?.XpossitionFret.Length ?? LowerFretPossition.Frets;
    }

    private bool Fail(string message)
    {
        EngineLog.Write(message);
        Show(message);
        return false;
    }

    private void Show(string message, bool problem = true)
    {
        if (problem)
            Problem = message;
        if (songMessage == null)
            return;
        var shown = message.Length > MaxMessage ? message[..(MaxMessage - 1)] + "…" : message;
        // Text from a song file is shown as it is: a "<" never starts markup.
        songMessage.Markup = false;
        songMessage.Text = TextWrap.Lines(shown, MessageLine);
        songMessage.GameObject.SetActive(true);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

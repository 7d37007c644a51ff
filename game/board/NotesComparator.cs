using System.Globalization;
using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Game.Tuner;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// Judges what the player plays: each time the pitch input publishes a frequency, it names the note heard at the
/// listening chain's reference pitch, collects the notes of the markers in the playing window and credits a marker
/// whose note was played.
/// </summary>
public class NotesComparator : Behaviour
{
    private const string NullPitchLine = "if (currentPitch == null) = ";

    /// <summary>The markers in the playing window at the last check.</summary>
    public List<NoteData> noteDatas = [];

    /// <summary>The due notes found by the last check, in the order found.</summary>
    public List<BasicUsage.Note> playingPitchs = [];

    /// <summary>Shown after a check credited a played note.</summary>
    public GameObject? goodHand;

    /// <summary>Shown after a check found due notes but none that was played.</summary>
    public GameObject? badHand;

    /// <summary>Shows the score, and the song's result at its end.</summary>
    public Label? score;

    /// <summary>Markers credited with a played note.</summary>
    public int scores;

    /// <summary>Checks that found due notes but not the one played.</summary>
    public int wrongPitchs;

    /// <summary>The spawner whose notes make the song; its end is shown once all its notes went by.</summary>
    public NoteCreator? noteCreator;

    /// <summary>The detector of the listening chain, whose reference pitch names the notes heard; none names them at A4 = 440 Hz.</summary>
    public PitchDetection? _pitchDetection;

    /// <summary>Where the strikes began, which times the notes credited; without it a note is timed when it is credited.</summary>
    public BoardOnsets? onsets;

    /// <summary>Shows the accuracy and the current streak.</summary>
    public Label? accuracy;

    /// <summary>Wait mode, told of every marker that reaches the line; none on a board without it.</summary>
    public WaitMode? waitMode;

    // The detector names a strike within this many seconds of its onset, in real seconds; for the first few hundredths
    // its block of a tenth of a second still holds mostly the note before, so a naming that soon is of that note.
    private const double NamingSeconds = 0.35, SettleSeconds = 0.06;

    // The due markers of the last check beside their notes, so a played note can be credited to its marker.
    private readonly List<NoteData> _dueMarkers = [];
    private readonly List<Pitch> _dueNotes = [];
    private readonly CachedText<int> _countLine = new(static n => "Playing NOTES  = " + n.ToString(CultureInfo.InvariantCulture));
    private readonly CachedText<int> _scoreText = new(ScoreText);
    private PitchDetection.NoteFreqencyDetection? _onNotePlayed;
    private Pitch? _heard;
    private Pitch? _lastCredited;
    private double _lastStrike = double.NegativeInfinity;
    private bool _ended;

    /// <summary>The markers in the playing window, kept by the markers themselves.</summary>
    internal PlayingWindow Window { get; } = new();

    /// <summary>The timing of the notes credited and the play's tally.</summary>
    internal NoteTiming Timing { get; } = new();

    /// <summary>The text of the score label for a score.</summary>
    public static string ScoreText(int scores) => "Score: " + scores.ToString(CultureInfo.InvariantCulture);

    /// <summary>The line that ends a song: hits, notes and the share hit.</summary>
    public static string SongEndText(int hits, int notes)
    {
        var percent = notes == 0 ? 0 : (int)Math.Round(100.0 * hits / notes, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"Song end: {hits}/{notes} notes hit ({percent}%)");
    }

    /// <summary>The note of a marker's pitch text: a name of the tuner's table as written there ("F#3"), else none.</summary>
    internal static Pitch? NoteNamed(string? name) =>
        Pitch.TryParse(name, out var pitch) && NoteFreqency.IndexOf(pitch) >= 0 && pitch.Name == name ? pitch : null;

    /// <summary>The log line of a due note, as the enumeration names it.</summary>
    internal static string AddLine(Pitch note)
    {
        var j = NoteFreqency.IndexOf(note);
        return "playingPitchs.Add((BasicUsage.Note) = " + j.ToString(CultureInfo.InvariantCulture) + "; (BasicUsage.Note)j = " + (BasicUsage.Note)j;
    }

    /// <summary>The log line of a due marker without a pitch, for its open string.</summary>
    internal static string CaseLine(int stringNumber, Pitch open)
    {
        var name = (BasicUsage.Note)NoteFreqency.IndexOf(open);
        return string.Create(CultureInfo.InvariantCulture, $"case {stringNumber}: playingPitchs.Add(BasicUsage.Note.{name}); = {name}");
    }

    /// <summary>True once the song's end was shown.</summary>
    public bool Ended => _ended;

    protected override void Awake()
    {
        if (noteCreator != null)
            noteCreator.TempoKnown += Begin;
    }

    protected override void OnDestroy()
    {
        if (noteCreator != null)
            noteCreator.TempoKnown -= Begin;
    }

    protected override void OnEnable()
    {
        _onNotePlayed ??= Heard;
        PitchDetection.NotePlayed += _onNotePlayed;
    }

    protected override void OnDisable() => PitchDetection.NotePlayed -= _onNotePlayed;

    protected override void Start()
    {
        CollectWindow();
        _scoreText.Show(score, scores);
        Timing.Readout = accuracy;
        if (Timing.Tally == null && noteCreator?.Plan is { } plan)
            Begin(noteCreator);
        else
            accuracy?.Text = NoteTiming.NothingYet;
    }

    private void Begin(NoteCreator song)
    {
        Timing.Readout = accuracy;
        Timing.Begin(song.Plan?.Measures.Count ?? 0, song.Schedule?.Looping == true);
    }

    protected override void Update()
    {
        // A pass of the loop ends once its last note is past the playing window.
        if (noteCreator?.Schedule is { Looping: true } loop && Timing.Tally is { } tally && noteCreator.mesureCoefficient > 0)
            tally.EndBefore(loop.PassAt(noteCreator.BoardTime - (NoteData.FretLineX - NoteData.WindowLeft) / noteCreator.mesureCoefficient).Pass);
        if (_ended || noteCreator == null || !noteCreator.Finished || noteCreator.NotesPassed < noteCreator.NotesPlaced)
            return;
        _ended = true;
        var line = SongEndText(scores, noteCreator.NotesPlaced);
        EngineLog.Write(line);
        score?.Text = line;
    }

    // A published frequency is named at the chain's reference pitch and judged against the notes due now.
    private void Heard(float freqency)
    {
        _heard = Pitch.Nearest(freqency, _pitchDetection?.ReferencePitch ?? Pitch.StandardA4);
        checkPlayingNotes();
    }

    private void checkPlayingNotes()
    {
        CollectWindow();
        playingPitchs.Clear();
        _dueMarkers.Clear();
        _dueNotes.Clear();
        foreach (var marker in noteDatas)
        {
            if (!marker.playingNow)
                continue;
            if (marker.pitch != null)
            {
                if (marker.DuePitch is { } note)
                {
                    Due(marker, note);
                    EngineLog.Write(marker.DueLogLine);
                }
            }
            else
            {
                EngineLog.Write(NullPitchLine);
                if (marker.DuePitch is { } open)
                {
                    Due(marker, open);
                    EngineLog.Write(marker.DueLogLine);
                }
            }
        }
        if (playingPitchs.Count == 0)
            return;
        Judge(_heard);
        EngineLog.Write(_countLine.Of(playingPitchs.Count));
    }

    private void CollectWindow()
    {
        noteDatas.Clear();
        noteDatas.AddRange(Window.Markers);
    }

    /// <summary>Credits a due marker with its note, heard at a time in real seconds, once: the score rises, the good hand shows, and the note is timed as soon as it has crossed the line.</summary>
    internal void Credit(NoteData marker, double heardAt)
    {
        if (marker.Credited)
            return;
        marker.Credit(heardAt);
        Timing.TimeIfReady(marker);
        scores++;
        _scoreText.Show(score, scores);
        badHand?.SetActive(false);
        goodHand?.SetActive(true);
    }

    // The detector names a note some way into it: the strike began at the latest onset before, where there is one.
    // A strike credits one note: a note named while the last one credited rings on, or as the next is struck, counts
    // only with a strike of its own (without any onset heard, a note other than the last still counts).
    private bool HeldOn(Pitch played, out double heardAt)
    {
        var now = Time.UnscaledTime;
        heardAt = now;
        // A strike that began a moment ago is named in a frame or two: what is named now is still the note before.
        if (onsets != null && onsets.Newest > now - SettleSeconds && onsets.Newest > _lastStrike)
            return true;
        var onset = onsets?.Latest(now - SettleSeconds, now - NamingSeconds) ?? double.NaN;
        heardAt = double.IsNaN(onset) ? now : onset;
        if (onsets != null && (double.IsNaN(onset) ? played == _lastCredited : !(onset > _lastStrike)))
            return true;
        _lastCredited = played;
        _lastStrike = heardAt;
        return false;
    }

    private void Due(NoteData marker, Pitch note)
    {
        playingPitchs.Add((BasicUsage.Note)NoteFreqency.IndexOf(note));
        _dueMarkers.Add(marker);
        _dueNotes.Add(note);
    }

    // The played note credits the due marker nearest the end of the window that asks for it and has no credit yet.
    // Holding a note that was already credited changes nothing; any other note counts as wrong.
    private void Judge(Pitch? played)
    {
        NoteData? best = null;
        var heldCredited = false;
        for (var i = 0; i < _dueMarkers.Count; i++)
        {
            if (played is not { } heard || !JudgingOptions.Answers(_dueNotes[i], heard, JudgingOptions.Current.OctaveCounts))
                continue;
            var marker = _dueMarkers[i];
            if (marker.Credited)
            {
                heldCredited = true;
                continue;
            }
            if (best == null || marker.Transform.Position.X < best.Transform.Position.X)
                best = marker;
        }
        if (best != null && !HeldOn(played!.Value, out var heardAt))
        {
            Credit(best, heardAt);
        }
        else if (best == null && !heldCredited)
        {
            wrongPitchs++;
            goodHand?.SetActive(false);
            badHand?.SetActive(true);
        }
    }
}

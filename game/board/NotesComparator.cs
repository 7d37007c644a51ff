using System.Globalization;
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// Judges what the player plays: each time the pitch input publishes a frequency (after the tuner has stored the
/// detected note), it collects the notes of the markers in the playing window and credits a marker whose note was played.
/// </summary>
public class NotesComparator : Behaviour
{
    private const int CachedCounts = 64;

    private static readonly string[] AddLines = [.. Enumerable.Range(0, 68).Select(static j =>
        "playingPitchs.Add((BasicUsage.Note) = " + j.ToString(CultureInfo.InvariantCulture) + "; (BasicUsage.Note)j = " + (BasicUsage.Note)j)];

    private static readonly BasicUsage.Note[] OpenNotes =
        [BasicUsage.Note.undefined, BasicUsage.Note.E4, BasicUsage.Note.B3, BasicUsage.Note.G3, BasicUsage.Note.D3, BasicUsage.Note.A2, BasicUsage.Note.E2];

    private static readonly string[] CaseLines = [.. Enumerable.Range(0, 7).Select(static s => s == 0 ? "" :
        $"case {s}: playingPitchs.Add(BasicUsage.Note.{OpenNotes[s]}); = {OpenNotes[s]}")];

    private static readonly string[] CountLines = [.. Enumerable.Range(0, CachedCounts).Select(static n =>
        "Playing NOTES  = " + n.ToString(CultureInfo.InvariantCulture))];

    private const string NullPitchLine = "if (currentPitch == null) = ";

    /// <summary>The markers found at the last search.</summary>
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

    // The due markers of the last check beside their notes, so a played note can be credited to its marker.
    private readonly List<NoteData> _dueMarkers = [];
    private readonly List<BasicUsage.Note> _dueNotes = [];
    private PitchDetection.NoteFreqencyDetection? _onNotePlayed;
    private bool _ended;

    /// <summary>The text of the score label for a score.</summary>
    public static string ScoreText(int scores) => "Score: " + scores.ToString(CultureInfo.InvariantCulture);

    /// <summary>The line that ends a song: hits, notes and the share hit.</summary>
    public static string SongEndText(int hits, int notes)
    {
        var percent = notes == 0 ? 0 : (int)Math.Round(100.0 * hits / notes, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"Song end: {hits}/{notes} notes hit ({percent}%)");
    }

    /// <summary>True once the song's end was shown.</summary>
    public bool Ended => _ended;

    protected override void OnEnable()
    {
        _onNotePlayed ??= _ => checkPlayingNotes();
        PitchDetection.NotePlayed += _onNotePlayed;
    }

    protected override void OnDisable() => PitchDetection.NotePlayed -= _onNotePlayed;

    protected override void Start()
    {
        GameObject.FindObjectsOfType(noteDatas);
        score?.Text = ScoreText(scores);
    }

    protected override void Update()
    {
        if (_ended || noteCreator == null || !noteCreator.Finished || noteCreator.NotesPassed < noteCreator.NotesPlaced)
            return;
        _ended = true;
        var line = SongEndText(scores, noteCreator.NotesPlaced);
        EngineLog.Write(line);
        score?.Text = line;
    }

    private void checkPlayingNotes()
    {
        GameObject.FindObjectsOfType(noteDatas);
        playingPitchs.Clear();
        _dueMarkers.Clear();
        _dueNotes.Clear();
        var names = NoteFreqency._scienceNotation;
        foreach (var marker in noteDatas)
        {
            if (!marker.playingNow)
                continue;
            if (marker.pitch != null)
            {
                for (var j = 0; j < names.Length; j++)
                {
                    if (marker.pitch != names[j])
                        continue;
                    Due(marker, (BasicUsage.Note)j);
                    EngineLog.Write(AddLines[j]);
                }
            }
            else
            {
                EngineLog.Write(NullPitchLine);
                if (marker._string is >= 1 and <= 6)
                {
                    Due(marker, OpenNotes[marker._string]);
                    EngineLog.Write(CaseLines[marker._string]);
                }
            }
        }
        if (playingPitchs.Count == 0)
            return;
        Judge(BasicUsage.GamePitch);
        var n = playingPitchs.Count;
        EngineLog.Write(n < CachedCounts ? CountLines[n] : "Playing NOTES  = " + n.ToString(CultureInfo.InvariantCulture));
    }

    private void Due(NoteData marker, BasicUsage.Note note)
    {
        playingPitchs.Add(note);
        _dueMarkers.Add(marker);
        _dueNotes.Add(note);
    }

    // The played note credits the due marker nearest the end of the window that asks for it and has no credit yet.
    // Holding a note that was already credited changes nothing; any other note counts as wrong.
    private void Judge(BasicUsage.Note played)
    {
        NoteData? best = null;
        var heldCredited = false;
        for (var i = 0; i < _dueMarkers.Count; i++)
        {
            if (_dueNotes[i] != played)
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
        if (best != null)
        {
            best.Credited = true;
            scores++;
            score?.Text = ScoreText(scores);
            badHand?.SetActive(false);
            goodHand?.SetActive(true);
        }
        else if (!heldCredited)
        {
            wrongPitchs++;
            goodHand?.SetActive(false);
            badHand?.SetActive(true);
        }
    }
}

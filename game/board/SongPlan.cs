using System.Globalization;
using Fretline.Game.Score;
using Fretline.Platform.Log;

namespace Fretline.Game.Board;

/// <summary>
/// The measures of a song's timeline as the spawner places them, read once when the board starts. Every hand
/// record is checked before any marker is made: a bad one is logged and left out, and a link that leads nowhere
/// ends the song before the measure that holds it.
/// </summary>
internal sealed class SongPlan
{
    /// <summary>The log line of a string number outside 1 to 6.</summary>
    public const string NoSuchString = "НЕТ ТАКОЙ СТРУНЫ";

    /// <summary>The open strings' notes, by string number 1 to 6.</summary>
    public static readonly string[] OpenStrings = ["", "E4", "B3", "G3", "D3", "A2", "E2"];

    private readonly Dictionary<string, PlannedNote[]> _measures = [];
    private readonly Score.Score _score;
    private readonly int _frets;

    private SongPlan(Score.Score score, int frets)
    {
        _score = score;
        _frets = frets;
        Walk();
    }

    /// <summary>The measure ids to place, in playing order, up to the first broken link.</summary>
    public List<string> Timeline { get; } = [];

    /// <summary>What ended the song early, for the player; null when every link holds.</summary>
    public string? Broken { get; private set; }

    /// <summary>Plans a song for a board with the given number of frets.</summary>
    public static SongPlan Read(Score.Score score, int frets) => new(score, frets);

    /// <summary>The notes of a measure of the timeline, in the measure's order.</summary>
    public PlannedNote[] Notes(string measureId) => _measures.TryGetValue(measureId, out var notes) ? notes : [];

    private void Walk()
    {
        if (_score.Timeline == null)
        {
            Break("the song has no \"timeline\"");
            return;
        }
        for (var i = 0; i < _score.Timeline.Length; i++)
        {
            var key = Key(_score.Timeline[i]);
            if (!_measures.ContainsKey(key))
            {
                var notes = PlanMeasure(i, key);
                if (notes == null)
                    return;
                _measures[key] = notes;
            }
            Timeline.Add(key);
        }
    }

    private PlannedNote[]? PlanMeasure(int entry, string key)
    {
        if (_score.Measure == null || !_score.Measure.TryGetValue(key, out var measure) || measure == null)
        {
            Break(Invariant($"timeline entry {entry} names measure \"{key}\", which the song does not have"));
            return null;
        }
        var planned = new List<PlannedNote>();
        foreach (var id in measure.Notes ?? [])
        {
            var noteKey = Key(id);
            if (_score.Note == null || !_score.Note.TryGetValue(noteKey, out var note) || note == null)
            {
                Break($"measure \"{key}\" names note \"{noteKey}\", which the song does not have");
                return null;
            }
            switch (PlanNote(noteKey, note))
            {
                case null:
                    return null;
                case { } n when n.RightString > 0 || n.LeftString > 0:
                    planned.Add(n);
                    break;
            }
        }
        return [.. planned];
    }

    // The note as placed; one with no marker to place has neither string; null for a broken link.
    private PlannedNote? PlanNote(string key, Note note)
    {
        var nothing = new PlannedNote(0, 0, 0, 0, null, "", "");
        // The board works in single precision: a length beyond it is no length either.
        if (note.Time is not { } time || !float.IsFinite((float)time) || time < 0)
        {
            Skip(key, note.Time == null ? "it has no \"time\"" : Invariant($"its \"time\" {note.Time} is not a length of 0 or more"));
            return nothing;
        }
        var right = 0;
        if (note.RightHand is { Length: > 0 } rightIds)
        {
            var id = Key(rightIds[0]);
            if (_score.RightHand == null || !_score.RightHand.TryGetValue(id, out var hand) || hand == null)
            {
                Break($"note \"{key}\" names right hand \"{id}\", which the song does not have");
                return null;
            }
            right = StringOf(hand.String, key, "right hand", id);
        }
        if (note.LeftHand is not { Length: > 0 } leftIds)
            return right == 0 ? nothing : new PlannedNote((float)time, right, 0, 0, null, "", DueLine(OpenStrings[right], right, 0));
        var leftId = Key(leftIds[0]);
        if (_score.LeftHand == null || !_score.LeftHand.TryGetValue(leftId, out var left) || left == null)
        {
            Break($"note \"{key}\" names left hand \"{leftId}\", which the song does not have");
            return null;
        }
        // Without its fretting hand the plucked string alone would ask for the open string, a note the song does not have.
        var leftString = StringOf(left.String, key, "left hand", leftId);
        if (leftString == 0)
            return nothing;
        if (left.Fret is not { } fret || fret < 0 || fret > _frets)
        {
            Skip(key, left.Fret == null
                ? $"left hand \"{leftId}\" has no \"fret\""
                : Invariant($"left hand \"{leftId}\" has fret {left.Fret}, off the board (0 to {_frets})"));
            return nothing;
        }
        var pitchKey = Key(leftString);
        if (left.Pitch == null || !left.Pitch.TryGetValue(pitchKey, out var pitch) || string.IsNullOrEmpty(pitch))
        {
            Skip(key, $"left hand \"{leftId}\" has no pitch for string {pitchKey}");
            return nothing;
        }
        var finger = left.Fingering?.ToString() ?? "";
        return new PlannedNote((float)time, right, leftString, (int)fret, pitch, finger, DueLine(pitch, leftString, (int)fret));
    }

    // 1 to 6, or 0 after logging why the record is left out.
    private int StringOf(long? number, string noteKey, string hand, string id)
    {
        if (number == null)
        {
            Skip(noteKey, $"{hand} \"{id}\" has no \"string\"");
            return 0;
        }
        if (number is < 1 or > 6)
        {
            EngineLog.Write(NoSuchString);
            Skip(noteKey, Invariant($"{hand} \"{id}\" has string {number}, not 1 to 6"));
            return 0;
        }
        return (int)number;
    }

    private static string DueLine(string pitch, int stringNumber, int fret) =>
        Invariant($"Due: {pitch} (string {stringNumber}, fret {fret}) at ");

    private static void Skip(string noteKey, string why) => EngineLog.Write($"Note \"{noteKey}\" is left out: {why}");

    private void Break(string why)
    {
        Broken = why;
        EngineLog.Write("The song breaks off here: " + why);
    }

    private static string Key(long id) => Score.Score.Key(id);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

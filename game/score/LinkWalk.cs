/*
 * Checks a score's links by running the whole walk in the constructor, so Warnings is filled once
 * the object exists. The tempo measure is checked first, then the path runs from timeline entry to
 * measure, to note, to the first right-hand and left-hand record. Two sets steer it: _seen stops a
 * record from being checked again, and _told stops a message from being repeated. A broken link
 * adds a warning and ends only its own branch, so the walk carries on with the next entry.
 */
using System.Globalization;

namespace Fretline.Game.Score;

/// <summary>Follows the guitar part from the timeline to the hand records as the board does and notes every link that leads nowhere.</summary>
internal sealed class LinkWalk
{
    private readonly Score? _score;
    private readonly int _highestFret;
    /// <summary>
    /// Keys carry a prefix for their kind, such as "measure 5" and "note 5", because the same id
    /// may occur in several maps.
    /// </summary>
    private readonly HashSet<string> _seen = [];
    private readonly HashSet<string> _told = [];

    /// <summary>The warnings found, each once, in playing order.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>Walks a score for a board whose highest fret is given.</summary>
    public LinkWalk(Score? score, int highestFret)
    {
        _score = score;
        _highestFret = highestFret;
        // The check methods dereference _score without testing it, so a null score must end the
        // walk here.
        if (score == null)
        {
            Warnings.Add("no \"score\" in the document");
            return;
        }
        CheckTempo();
        CheckTimeline();
    }

    private void CheckTempo()
    {
        if (_score!.Measure == null || !_score.Measure.TryGetValue("1", out var tempo))
        {
            Warn("no measure \"1\" to give the tempo");
            return;
        }
        if (tempo == null)
        {
            Warn("measure \"1\" is null");
            return;
        }
        if (tempo.Bpm == null)
            Warn("measure \"1\" has no \"bpm\"");
        else if (tempo.Bpm <= 0)
            Warn(Invariant($"measure \"1\" has \"bpm\" {tempo.Bpm}: the tempo must be above 0"));
        if (tempo.Beat == null)
            Warn("measure \"1\" has no \"beat\"");
        else if (tempo.Beat <= 0)
            Warn(Invariant($"measure \"1\" has \"beat\" {tempo.Beat}: a measure needs at least one beat"));
    }

    private void CheckTimeline()
    {
        if (_score!.Timeline == null)
        {
            Warn("no \"timeline\"");
            return;
        }
        if (_score.Timeline.Length == 0)
            Warn("the \"timeline\" is empty");
        for (var i = 0; i < _score.Timeline.Length; i++)
        {
            var key = Score.Key(_score.Timeline[i]);
            // Only the first visit checks a measure. In a timeline of 3, 4, 3 the entry at index 2
            // is skipped, and if measure 3 is missing, the warning names entry 0, since entries
            // count from zero.
            if (_seen.Add("measure " + key))
                CheckMeasure(i, key);
        }
    }

    private void CheckMeasure(int entry, string key)
    {
        var measure = Find(_score!.Measure, key, Invariant($"timeline entry {entry}: no measure \"{key}\""), "measure");
        if (measure == null)
            return;
        if (measure.Notes == null)
        {
            Warn($"measure \"{key}\" has no \"notes\"");
            return;
        }
        foreach (var id in measure.Notes)
        {
            var noteKey = Score.Key(id);
            if (_seen.Add("note " + noteKey))
                CheckNote(key, noteKey);
        }
    }

    private void CheckNote(string measureKey, string key)
    {
        var note = Find(_score!.Note, key, $"measure \"{measureKey}\": no note \"{key}\"", "note");
        if (note == null)
            return;
        // The tests use the value cast to float: 1E39 becomes infinity and is reported as
        // impossible to place, while 1E-50 becomes 0 and is reported as having no length. Testing
        // the uncast value alone would miss both.
        if (note.Time is not { } time)
            Warn($"note \"{key}\" has no \"time\"");
        else if (!(time >= 0) || !float.IsFinite((float)time))
            Warn(Invariant($"note \"{key}\" has \"time\" {time}, which the board cannot place: a note's length is 0 or more"));
        else if ((float)time == 0)
            Warn(Invariant($"note \"{key}\" has \"time\" {time}: it has no length, so it sounds together with the note after it"));
        // A missing array gives a warning, but an empty one is accepted silently. Only the first
        // id is followed, so links after it are not checked; the left hand below works the same
        // way.
        if (note.RightHand == null)
            Warn($"note \"{key}\" has no \"rightHand\"");
        else if (note.RightHand.Length > 0)
            CheckRightHand(key, Score.Key(note.RightHand[0]));
        if (note.LeftHand == null)
            Warn($"note \"{key}\" has no \"leftHand\"");
        else if (note.LeftHand.Length > 0)
            CheckLeftHand(key, Score.Key(note.LeftHand[0]));
    }

    private void CheckRightHand(string noteKey, string key)
    {
        if (!_seen.Add("right hand " + key))
            return;
        var hand = Find(_score!.RightHand, key, $"note \"{noteKey}\": no right hand \"{key}\"", "right hand");
        if (hand != null)
            CheckString("right hand", key, hand.String);
    }

    private void CheckLeftHand(string noteKey, string key)
    {
        if (!_seen.Add("left hand " + key))
            return;
        var hand = Find(_score!.LeftHand, key, $"note \"{noteKey}\": no left hand \"{key}\"", "left hand");
        if (hand == null)
            return;
        CheckString("left hand", key, hand.String);
        if (hand.Fret == null)
            Warn($"left hand \"{key}\" has no \"fret\"");
        else if (hand.Fret < 0 || hand.Fret > _highestFret)
            Warn(Invariant($"left hand \"{key}\" has fret {hand.Fret}, off the board (0 to {_highestFret})"));
        // Without a string number there is no pitch key to look up, and CheckString has already
        // warned. A number out of range, such as 7, still goes on, so it can bring a pitch warning
        // as well.
        if (hand.String is not { } stringNumber)
            return;
        var pitchKey = Score.Key(stringNumber);
        if (hand.Pitch == null || !hand.Pitch.TryGetValue(pitchKey, out var pitch))
            Warn($"left hand \"{key}\" has no pitch for string {pitchKey}");
        else if (string.IsNullOrEmpty(pitch))
            Warn($"left hand \"{key}\" has an empty pitch for string {pitchKey}");
    }

    // The entry under the key, or null after a warning that it is missing or null.
    private T? Find<T>(Dictionary<string, T?>? map, string key, string missing, string what) where T : class
    {
        if (map == null || !map.TryGetValue(key, out var value))
        {
            Warn(missing);
            return null;
        }
        // A key that is present with a null value gets its own message, and the null returned
        // below makes the caller stop just as for a missing key.
        if (value == null)
            Warn($"{what} \"{key}\" is null");
        return value;
    }

    private void CheckString(string what, string key, long? stringNumber)
    {
        if (stringNumber == null)
            Warn($"{what} \"{key}\" has no \"string\"");
        else if (stringNumber is < 1 or > 6)
            Warn(Invariant($"{what} \"{key}\" has string {stringNumber}, not 1 to 6"));
    }

    // One fault can be met on two paths (the tempo measure is also played), so it is told once.
    private void Warn(string warning)
    {
        if (_told.Add(warning))
            Warnings.Add(warning);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is fixed, so 0.5 keeps
    /// its point on a system that writes a decimal comma.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Fretline.Platform.Music;

namespace Fretline.Game.Score;

/// <summary>
/// Walks a score once, from the timeline through its measures and notes to the hand records, as the board follows
/// it. Each check says two things at the same place: how the board takes the fault (the song cannot play, it
/// breaks off before the measure that holds a broken link, or a note is left out) and the warning a reader of the
/// file gets. Every measure, note and hand record is looked at once.
/// </summary>
public sealed class SongPlanner
{
    /// <summary>The board's log line for a string number outside 1 to 6.</summary>
    public const string NoSuchString = "НЕТ ТАКОЙ СТРУНЫ";

    /// <summary>The slowest tempo a song can have, in beats per minute.</summary>
    public const int MinBpm = 10;

    /// <summary>The quickest tempo a song can have, in beats per minute.</summary>
    public const int MaxBpm = 400;

    /// <summary>The fewest beats in a measure.</summary>
    public const int MinBeats = 1;

    /// <summary>The most beats in a measure.</summary>
    public const int MaxBeats = 32;

    private const string TempoRule = "a tempo is from 10 to 400 bpm";
    private const string BeatRule = "a measure has from 1 to 32 beats";

    // The lowest and highest notes an open string is tuned to (a low B of a baritone to a high E an octave up).
    private const int MinOpenMidi = 23, MaxOpenMidi = 76;

    private readonly Score? _score;
    private readonly int _highestFret;
    private readonly SongPlan _plan;
    private readonly HashSet<string> _seen = [];
    private readonly HashSet<string> _told = [];

    // The board's reading of each note, made once: the note as placed, or null where a link breaks.
    private readonly Dictionary<string, PlannedNote?> _notes = [];
    private string? _noteBreak;

    // The tempo and beats the next measure plays at unless it gives its own.
    private (long Bpm, int Beats) _tempo;

    private SongPlanner(Score? score, int highestFret)
    {
        _score = score;
        _highestFret = highestFret;
        _plan = new SongPlan(score?.Infos?.Title ?? "");
    }

    /// <summary>Plans a score for a board whose frets run from 0 to <paramref name="highestFret"/>.</summary>
    public static SongPlan Plan(Score? score, int highestFret)
    {
        var planner = new SongPlanner(score, highestFret);
        planner.Walk();
        return planner._plan;
    }

    private void Walk()
    {
        if (_score == null)
        {
            Warn("no \"score\" in the document");
            _plan.Error = "This song file holds no score.";
            return;
        }
        CheckTempo();
        CheckTuning();
        WalkTimeline();
    }

    // Measure "1" gives the tempo of the whole song: its "bpm" (beats per minute) and "beat" (beats in a measure).
    private void CheckTempo()
    {
        if (_score!.Measure == null || !_score.Measure.TryGetValue("1", out var first))
        {
            Warn("no measure \"1\" to give the tempo");
            Fail("This song has no tempo: it has no measure \"1\".");
            return;
        }
        if (first == null)
        {
            Warn("measure \"1\" is null");
            Fail("This song has no tempo: it has no measure \"1\".");
            return;
        }
        _plan.Bpm = first.Bpm;
        if (first.Bpm == null)
            Warn("measure \"1\" has no \"bpm\"");
        else if (first.Bpm is < MinBpm or > MaxBpm)
            Warn(Invariant($"measure \"1\" has \"bpm\" {first.Bpm}: {TempoRule}"));
        if (first.Beat == null)
            Warn("measure \"1\" has no \"beat\"");
        else if (first.Beat is < MinBeats or > MaxBeats)
            Warn(Invariant($"measure \"1\" has \"beat\" {first.Beat}: {BeatRule}"));

        if (first.Bpm is not { } tempo)
            Fail("This song has no tempo: measure \"1\" has no \"bpm\".");
        else if (first.Beat is not { } beats)
            Fail("This song has no tempo: measure \"1\" has no \"beat\".");
        else if (tempo is < MinBpm or > MaxBpm)
            Fail(Invariant($"This song's tempo is {tempo} bpm: {TempoRule}."));
        else if (beats is < MinBeats or > MaxBeats)
            Fail(Invariant($"This song has {beats} beats in a measure: {BeatRule}."));
        else
        {
            _plan.MeasureSeconds = 60f / tempo * beats;
            _plan.Beats = (int)beats;
            _tempo = (tempo, (int)beats);
        }
    }

    // The song's tuning and capo from its "infos": six strings, each a note name; anything else plays in standard tuning.
    private void CheckTuning()
    {
        var infos = _score!.Infos;
        if (infos?.Tuning is { Length: > 0 } strings)
        {
            var open = new Pitch[6];
            var given = 0;
            string? fault = null;
            foreach (var record in strings)
            {
                if (record?.String is not { } number || number is < 1 or > 6)
                    fault ??= Invariant($"its string {record?.String?.ToString(CultureInfo.InvariantCulture) ?? "(none)"} is not 1 to 6");
                else if (!Pitch.TryParse(record.Pitch, out var pitch) || pitch.Midi is < MinOpenMidi or > MaxOpenMidi)
                    fault ??= $"string {number} has \"{record.Pitch}\", which is no note a guitar string is tuned to";
                else if (open[number - 1] != default)
                    fault ??= Invariant($"string {number} is tuned twice");
                else
                {
                    open[number - 1] = pitch;
                    given++;
                }
            }
            if (fault == null && given < 6)
                fault = Invariant($"it tunes {given} of the 6 strings");
            if (fault == null)
                _plan.Tuning = open;
            else
            {
                Warn($"\"infos\" has a \"tuning\" the board cannot use: {fault}; the song plays in standard tuning");
                _plan.Log($"The song's tuning cannot be used ({fault}); it plays in standard tuning");
            }
        }
        if (infos?.Capo is { } capo && capo.Trim() is { Length: > 0 } text)
        {
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fret) && fret <= _highestFret)
                _plan.Capo = fret;
            else
                Warn($"\"infos\" has \"capo\" \"{capo}\", which is no fret of the board (0 to {_highestFret}); the song plays without a capo");
        }
    }

    private void WalkTimeline()
    {
        var timeline = _score!.Timeline;
        if (timeline == null)
        {
            Warn("no \"timeline\"");
            Break("the song has no \"timeline\"");
            return;
        }
        if (timeline.Length == 0)
            Warn("the \"timeline\" is empty");
        for (var i = 0; i < timeline.Length; i++)
        {
            var key = Score.Key(timeline[i]);
            var measure = _score.Measure?.GetValueOrDefault(key);
            if (measure?.Notes is { } ids)
                _plan.TimelineNotes += ids.Length;
            var first = _seen.Add("measure " + key);
            if (first)
                WarnMeasure(i, key, measure);
            if (_plan.Broken != null)
                continue;
            if (!_plan.Knows(key) && PlanMeasure(i, key, measure) is { } notes)
                _plan.AddMeasure(key, notes);
            if (_plan.Broken == null)
                _plan.AddToTimeline(Timed(key, measure!));
        }
    }

    // The measure with the tempo and beats it plays at: its own where it gives them and they are ones a song can have.
    private PlannedMeasure Timed(string key, The1_Value measure)
    {
        if (measure.Bpm is { } bpm && bpm is >= MinBpm and <= MaxBpm)
            _tempo.Bpm = bpm;
        if (measure.Beat is { } beats && beats is >= MinBeats and <= MaxBeats)
            _tempo.Beats = (int)beats;
        var seconds = _tempo.Bpm > 0 ? 60f / _tempo.Bpm * _tempo.Beats : 0;
        var section = string.IsNullOrWhiteSpace(measure.SectionName) ? null : measure.SectionName.Trim();
        return new PlannedMeasure(key, seconds, _tempo.Beats, _tempo.Bpm, section);
    }

    private void WarnMeasure(int entry, string key, The1_Value? measure)
    {
        if (measure == null)
        {
            Warn(_score!.Measure?.ContainsKey(key) == true
                ? $"measure \"{key}\" is null"
                : Invariant($"timeline entry {entry}: no measure \"{key}\""));
            return;
        }
        // Measure "1" gives the song's tempo and was told of already; another keeps the tempo before it when its own is none a song can have.
        if (key != "1" && measure.Bpm is { } bpm && bpm is < MinBpm or > MaxBpm)
            Warn(Invariant($"measure \"{key}\" has \"bpm\" {bpm}: {TempoRule}; it keeps the tempo before it"));
        if (key != "1" && measure.Beat is { } beats && beats is < MinBeats or > MaxBeats)
            Warn(Invariant($"measure \"{key}\" has \"beat\" {beats}: {BeatRule}; it keeps the beats before it"));
        if (measure.Notes == null)
        {
            Warn($"measure \"{key}\" has no \"notes\"");
            return;
        }
        foreach (var id in measure.Notes)
        {
            var noteKey = Score.Key(id);
            if (_seen.Add("note " + noteKey))
                WarnNote(key, noteKey);
        }
        // A chord is written as notes of no length followed by its last note; only one at a measure's end has none to sound with.
        if (measure.Notes.Length > 0 && _score!.Note?.GetValueOrDefault(Score.Key(measure.Notes[^1])) is { Time: { } time } && (float)time == 0)
            Warn(Invariant($"note \"{Score.Key(measure.Notes[^1])}\" has \"time\" {time} and no note after it in measure \"{key}\": a note of no length sounds together with the note after it"));
    }

    // The measure's notes as placed, or null where a link breaks off the song before it.
    private PlannedNote[]? PlanMeasure(int entry, string key, The1_Value? measure)
    {
        if (measure == null)
        {
            Break(Invariant($"timeline entry {entry} names measure \"{key}\", which the song does not have"));
            return null;
        }
        var planned = new List<PlannedNote>();
        foreach (var id in measure.Notes ?? [])
        {
            var noteKey = Score.Key(id);
            if (_score!.Note?.GetValueOrDefault(noteKey) is not { } note)
            {
                Break($"measure \"{key}\" names note \"{noteKey}\", which the song does not have");
                return null;
            }
            if (!_notes.TryGetValue(noteKey, out var placed))
            {
                placed = PlanNote(noteKey, note);
                _notes[noteKey] = placed;
            }
            if (placed is not { } n)
            {
                Break(_noteBreak!);
                return null;
            }
            if (n.Places)
                planned.Add(n);
        }
        return [.. planned];
    }

    // The note as placed (one that places nothing has neither string); null for a broken link, kept in _noteBreak.
    private PlannedNote? PlanNote(string key, Note note)
    {
        // The board works in single precision: a length beyond it is no length either.
        if (note.Time is not { } time || !float.IsFinite((float)time) || time < 0)
        {
            Skip(key, note.Time == null ? "it has no \"time\"" : Invariant($"its \"time\" {note.Time} is not a length of 0 or more"));
            return PlannedNote.Nothing;
        }
        var right = 0;
        if (note.RightHand is { Length: > 0 } rightIds)
        {
            var id = Score.Key(rightIds[0]);
            if (_score!.RightHand?.GetValueOrDefault(id) is not { } hand)
                return NoteBreak($"note \"{key}\" names right hand \"{id}\", which the song does not have");
            right = StringOf(hand.String, key, "right hand", id);
        }
        if (note.LeftHand is not { Length: > 0 } leftIds)
            return right == 0 ? PlannedNote.Nothing : new PlannedNote((float)time, right, 0, 0, null, "", Label(OpenPitch(right), right, 0));
        var leftId = Score.Key(leftIds[0]);
        if (_score!.LeftHand?.GetValueOrDefault(leftId) is not { } left)
            return NoteBreak($"note \"{key}\" names left hand \"{leftId}\", which the song does not have");
        // Without its fretting hand the plucked string alone would ask for the open string, a note the song does not have.
        var leftString = StringOf(left.String, key, "left hand", leftId);
        if (leftString == 0)
            return PlannedNote.Nothing;
        if (left.Fret is not { } fret || fret < 0 || fret > _highestFret)
        {
            Skip(key, left.Fret == null
                ? $"left hand \"{leftId}\" has no \"fret\""
                : Invariant($"left hand \"{leftId}\" has fret {left.Fret}, off the board (0 to {_highestFret})"));
            return PlannedNote.Nothing;
        }
        var pitchKey = Score.Key(leftString);
        if (left.Pitch?.GetValueOrDefault(pitchKey) is not { Length: > 0 } pitch)
        {
            Skip(key, $"left hand \"{leftId}\" has no pitch for string {pitchKey}");
            return PlannedNote.Nothing;
        }
        var finger = left.Fingering?.ToString() ?? "";
        return new PlannedNote((float)time, right, leftString, (int)fret, pitch, finger, Label(pitch, leftString, (int)fret));
    }

    private void WarnNote(string measureKey, string key)
    {
        if (_score!.Note?.GetValueOrDefault(key) is not { } note)
        {
            Warn(_score.Note?.ContainsKey(key) == true ? $"note \"{key}\" is null" : $"measure \"{measureKey}\": no note \"{key}\"");
            return;
        }
        if (note.Time is not { } time)
            Warn($"note \"{key}\" has no \"time\"");
        else if (!(time >= 0) || !float.IsFinite((float)time))
            Warn(Invariant($"note \"{key}\" has \"time\" {time}, which the board cannot place: a note's length is 0 or more"));
        if (note.RightHand == null)
            Warn($"note \"{key}\" has no \"rightHand\"");
        else if (note.RightHand.Length > 0)
            WarnRightHand(key, Score.Key(note.RightHand[0]));
        if (note.LeftHand == null)
            Warn($"note \"{key}\" has no \"leftHand\"");
        else if (note.LeftHand.Length > 0)
            WarnLeftHand(key, Score.Key(note.LeftHand[0]));
    }

    private void WarnRightHand(string noteKey, string key)
    {
        if (!_seen.Add("right hand " + key))
            return;
        if (Find(_score!.RightHand, key, $"note \"{noteKey}\": no right hand \"{key}\"", "right hand") is { } hand)
            WarnString("right hand", key, hand.String);
    }

    private void WarnLeftHand(string noteKey, string key)
    {
        if (!_seen.Add("left hand " + key))
            return;
        var hand = Find(_score!.LeftHand, key, $"note \"{noteKey}\": no left hand \"{key}\"", "left hand");
        if (hand == null)
            return;
        WarnString("left hand", key, hand.String);
        if (hand.Fret == null)
            Warn($"left hand \"{key}\" has no \"fret\"");
        else if (hand.Fret < 0 || hand.Fret > _highestFret)
            Warn(Invariant($"left hand \"{key}\" has fret {hand.Fret}, off the board (0 to {_highestFret})"));
        if (hand.String is not { } stringNumber)
            return;
        var pitchKey = Score.Key(stringNumber);
        if (hand.Pitch == null || !hand.Pitch.TryGetValue(pitchKey, out var pitch))
            Warn($"left hand \"{key}\" has no pitch for string {pitchKey}");
        else if (string.IsNullOrEmpty(pitch))
            Warn($"left hand \"{key}\" has an empty pitch for string {pitchKey}");
    }

    // The entry under the key, or null after a warning that it is missing or null.
    private T? Find<T>(Dictionary<string, T?>? map, string key, string missing, string what)
        where T : class
    {
        if (map == null || !map.TryGetValue(key, out var value))
        {
            Warn(missing);
            return null;
        }
        if (value == null)
            Warn($"{what} \"{key}\" is null");
        return value;
    }

    private void WarnString(string what, string key, long? stringNumber)
    {
        if (stringNumber == null)
            Warn($"{what} \"{key}\" has no \"string\"");
        else if (stringNumber is < 1 or > 6)
            Warn(Invariant($"{what} \"{key}\" has string {stringNumber}, not 1 to 6"));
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
            _plan.Log(NoSuchString);
            Skip(noteKey, Invariant($"{hand} \"{id}\" has string {number}, not 1 to 6"));
            return 0;
        }
        return (int)number;
    }

    private string OpenPitch(int stringNumber) => (_plan.Tuning[stringNumber - 1] + _plan.Capo).Name;

    private static string Label(string pitch, int stringNumber, int fret) =>
        Invariant($"{pitch} (string {stringNumber}, fret {fret})");

    private void Skip(string noteKey, string why) => _plan.Log($"Note \"{noteKey}\" is left out: {why}");

    private PlannedNote? NoteBreak(string why)
    {
        _noteBreak = why;
        return null;
    }

    private void Break(string why)
    {
        if (_plan.Broken != null)
            return;
        _plan.Broken = why;
        _plan.Log("The song breaks off here: " + why);
    }

    private void Fail(string message) => _plan.Error ??= message;

    // One fault can be met on two paths (the tempo measure is also played), so it is told once.
    private void Warn(string warning)
    {
        if (_told.Add(warning))
            _plan.Warn(warning);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace Fretline.Game.Score;

/// <summary>Follows the guitar part from the timeline to the hand records as the board does and notes every link that leads nowhere.</summary>
internal sealed class LinkWalk
{
    private readonly Score? _score;
    private readonly HashSet<string> _seen = [];
    private readonly HashSet<string> _told = [];

    /// <summary>The warnings found, each once, in playing order.</summary>
    public List<string> Warnings { get; } = [];

    public LinkWalk(Score? score)
    {
        _score = score;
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
            var key = SongCheck.Key(_score.Timeline[i]);
            if (_seen.Add("measure " + key))
                CheckMeasure(i, key);
        }
    }

    private void CheckMeasure(int entry, string key)
    {
        if (_score!.Measure == null || !_score.Measure.TryGetValue(key, out var measure))
        {
            Warn(Invariant($"timeline entry {entry}: no measure \"{key}\""));
            return;
        }
        if (measure == null)
        {
            Warn($"measure \"{key}\" is null");
            return;
        }
        if (measure.Notes == null)
        {
            Warn($"measure \"{key}\" has no \"notes\"");
            return;
        }
        foreach (var id in measure.Notes)
        {
            var noteKey = SongCheck.Key(id);
            if (_seen.Add("note " + noteKey))
                CheckNote(key, noteKey);
        }
    }

    private void CheckNote(string measureKey, string key)
    {
        if (_score!.Note == null || !_score.Note.TryGetValue(key, out var note))
        {
            Warn($"measure \"{measureKey}\": no note \"{key}\"");
            return;
        }
        if (note == null)
        {
            Warn($"note \"{key}\" is null");
            return;
        }
        if (note.Time == null)
            Warn($"note \"{key}\" has no \"time\"");
        if (note.RightHand == null)
            Warn($"note \"{key}\" has no \"rightHand\"");
        else if (note.RightHand.Length > 0)
            CheckRightHand(key, SongCheck.Key(note.RightHand[0]));
        if (note.LeftHand == null)
            Warn($"note \"{key}\" has no \"leftHand\"");
        else if (note.LeftHand.Length > 0)
            CheckLeftHand(key, SongCheck.Key(note.LeftHand[0]));
    }

    private void CheckRightHand(string noteKey, string key)
    {
        if (!_seen.Add("right hand " + key))
            return;
        if (_score!.RightHand == null || !_score.RightHand.TryGetValue(key, out var hand))
        {
            Warn($"note \"{noteKey}\": no right hand \"{key}\"");
            return;
        }
        if (hand == null)
        {
            Warn($"right hand \"{key}\" is null");
            return;
        }
        CheckString("right hand", key, hand.String);
    }

    private void CheckLeftHand(string noteKey, string key)
    {
        if (!_seen.Add("left hand " + key))
            return;
        if (_score!.LeftHand == null || !_score.LeftHand.TryGetValue(key, out var hand))
        {
            Warn($"note \"{noteKey}\": no left hand \"{key}\"");
            return;
        }
        if (hand == null)
        {
            Warn($"left hand \"{key}\" is null");
            return;
        }
        CheckString("left hand", key, hand.String);
        if (hand.Fret == null)
            Warn($"left hand \"{key}\" has no \"fret\"");
        else if (hand.Fret is < 0 or > 255)
            Warn(Invariant($"left hand \"{key}\" has fret {hand.Fret}, which the board shows as {hand.Fret & 255}"));
        if (hand.String is not { } stringNumber)
            return;
        var pitchKey = SongCheck.Key(stringNumber);
        if (hand.Pitch == null || !hand.Pitch.TryGetValue(pitchKey, out var pitch))
            Warn($"left hand \"{key}\" has no pitch for string {pitchKey}");
        else if (string.IsNullOrEmpty(pitch))
            Warn($"left hand \"{key}\" has an empty pitch for string {pitchKey}");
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

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

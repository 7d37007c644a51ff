/*
 * Grows a synthetic song until its serialized text is at least as long as asked. Text starts a
 * score with one count-in measure, then alternates between appending measures through AddMeasure
 * and serializing the whole score again to see how long it has become. Both methods share the
 * score, the timeline list and one random generator, whose fixed seed makes runs with the same
 * size repeatable.
 */
using System.Globalization;
using Fretline.Game.Score;
using Newtonsoft.Json.Linq;

namespace Fretline.Bench.Score;

/// <summary>Builds a long song in the score format: measures of eight notes with both hands, plus the other tracks.</summary>
internal static class LargeScore
{
    /// <summary>The document text of a song with about this many bytes.</summary>
    public static string Text(int bytes)
    {
        var random = new Random(7);
        var score = new Fretline.Game.Score.Score
        {
            Infos = new Infos { Title = "Benchmark", Artist = "Generator", GuitarType = "electric", Capo = "0", Tuning = [] },
            Timeline = [],
            Measure = new() { ["1"] = new The1_Value { Bpm = 120, Beat = 4, BeatType = 4, Notes = [], SectionName = "Count-in" } },
            Note = [],
            RightHand = [],
            LeftHand = [],
            HarmonyLeftHand = [],
        };
        // The count-in measure is played three times before the generated ones. Measures are added
        // to this list and copied into the score once per round, before it is serialized.
        var timeline = new List<long> { 1, 1, 1 };
        var text = new ScoreJson { score = score }.ToJson();
        // Grow in rounds, measuring the text each time, until it is large enough.
        while (text.Length < bytes)
        {
            // Each round adds 90 % of the measures that seem to be missing, at 2200 characters
            // each, so that the last rounds overshoot little. For 10,485,760 the first round adds
            // about 4,289. The minimum of one keeps the loop moving when the estimate rounds down
            // to zero.
            var target = score.Measure.Count + Math.Max(1, (int)((bytes - text.Length) / 2200.0 * 0.9));
            while (score.Measure.Count < target)
                AddMeasure(score, timeline, random);
            score.Timeline = [.. timeline];
            text = new ScoreJson { score = score }.ToJson();
        }
        return text;
    }

    private static void AddMeasure(Fretline.Game.Score.Score score, List<long> timeline, Random random)
    {
        // Entries are only ever added, so the count plus one is a free id; the first generated
        // measure gets 2, after the count-in.
        var id = score.Measure!.Count + 1;
        var notes = new long[8];
        for (var i = 0; i < notes.Length; i++)
        {
            var noteId = score.Note!.Count + 1;
            var stringNumber = random.Next(1, 7);
            var fret = random.Next(0, 13);
            var key = Key(noteId);
            score.RightHand![key] = new RightHand { String = stringNumber, Strock = "down" };
            score.LeftHand![key] = new LeftHand
            {
                Pitch = new() { [Key(stringNumber)] = "E" + random.Next(2, 6) },
                Fingering = (Fingering)random.Next(4),
                Fret = fret,
                String = stringNumber,
                Bar = random.Next(8) == 0 ? new JArray(fret, "x", 1.25) : null,
            };
            // An open string (fret 0) refers to no left-hand entry, though one is still stored
            // under the note's key.
            score.Note![key] = new Note
            {
                Time = 0.5,
                Type = TypeEnum.Eighth,
                LeftHand = fret == 0 ? [] : [noteId],
                RightHand = [noteId],
                TiedString = [],
            };
            notes[i] = noteId;
        }
        score.Measure[Key(id)] = new The1_Value { Notes = notes, SectionName = id % 16 == 0 ? "Verse" : null };
        timeline.Add(id);
    }

    private static string Key(long id) => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Text;
using Fretline.Game.Score;
using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Writes a played-out track as the board's score: one measure per played bar (bars that play alike share one), each bar's tempo and metre in its measure.</summary>
/// <remarks>
/// A note's "time" is the distance to the next note in quarters of its measure, so the notes of one chord are
/// written with time 0 but the last; where a note (with the notes tied to it) ends before the next one
/// starts, a rest of no hands fills the gap. Open strings have no fretting hand, as in the built-in songs.
/// </remarks>
public static class ScoreConversion
{
    // Onsets closer than this are struck together, in seconds.
    private const double Together = 1e-6;

    // A gap shorter than this share of a measure is not worth a rest of its own.
    private const double SmallestRest = 1.0 / 64;

    /// <summary>The score of a played-out track of the song.</summary>
    public static ScoreJson ToScore(Song song, Performance performance)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(performance);
        var builder = new Builder();
        var byBar = new List<PlayedNote>[performance.Bars.Count];
        for (var i = 0; i < byBar.Length; i++)
            byBar[i] = [];
        foreach (var note in performance.Notes)
            byBar[note.Bar].Add(note);
        var timeline = new long[performance.Bars.Count];
        for (var i = 0; i < timeline.Length; i++)
            timeline[i] = builder.AddMeasure(performance.Bars[i], byBar[i]);
        return new ScoreJson
        {
            score = new Score.Score
            {
                Infos = Infos(song, performance.Track),
                Timeline = timeline,
                Measure = builder.Measures,
                Note = builder.Notes,
                RightHand = builder.RightHands,
                LeftHand = builder.LeftHands,
            },
        };
    }

    private static Infos Infos(Song song, SongTrack track)
    {
        var tuning = new Tuning?[track.Tuning.Length];
        for (var i = 0; i < tuning.Length; i++)
            tuning[i] = new Tuning { String = i + 1, Pitch = track.Tuning[i].Name };
        return new Infos
        {
            Title = string.IsNullOrWhiteSpace(song.Title) ? null : song.Title,
            Artist = string.IsNullOrWhiteSpace(song.Artist) ? null : song.Artist,
            Tuning = tuning,
            Capo = track.Capo.ToString(CultureInfo.InvariantCulture),
        };
    }

    private sealed class Builder
    {
        private readonly Dictionary<string, long> _alike = [];

        public Dictionary<string, The1_Value?> Measures { get; } = [];

        public Dictionary<string, Note?> Notes { get; } = [];

        public Dictionary<string, RightHand?> RightHands { get; } = [];

        public Dictionary<string, LeftHand?> LeftHands { get; } = [];

        public long AddMeasure(PlayedBar bar, List<PlayedNote> notes)
        {
            var entries = Entries(bar, notes);
            var bpm = bar.Seconds > 0 ? Math.Max(1, (long)Math.Round(60 * bar.Numerator / bar.Seconds)) : 1;
            var key = Key(bpm, bar, entries);
            if (_alike.TryGetValue(key, out var id))
                return id;
            id = Measures.Count + 1;
            _alike.Add(key, id);
            var ids = new long[entries.Count];
            var position = FirstFret(entries);
            for (var i = 0; i < entries.Count; i++)
                ids[i] = AddNote(entries[i], ref position);
            Measures.Add(Score.Score.Key(id), new The1_Value
            {
                Bpm = bpm,
                Beat = bar.Numerator,
                BeatType = bar.Denominator,
                Notes = ids,
            });
            return id;
        }

        private long AddNote((double Time, PlayedNote? Note) entry, ref int hand)
        {
            var id = (long)Notes.Count + 1;
            var key = Score.Score.Key(id);
            var note = new Note { Time = Math.Round(entry.Time, 6), Type = TypeOf(entry.Time), LeftHand = [], RightHand = [] };
            if (entry.Note is { } played)
            {
                note.RightHand = [id];
                RightHands.Add(key, new RightHand { String = played.String });
                if (played.Fret > 0)
                {
                    note.LeftHand = [id];
                    // The index finger keeps its fret while the notes fall within its four frets, and moves when they do not.
                    if (played.Fret < hand || played.Fret > hand + 3)
                        hand = played.Fret;
                    LeftHands.Add(key, new LeftHand
                    {
                        Pitch = new() { [Score.Score.Key(played.String)] = new Pitch(played.Midi).Name },
                        Fingering = (played.Fret - hand) switch
                        {
                            0 => Fingering.I,
                            1 => Fingering.M,
                            2 => Fingering.A,
                            _ => Fingering.C,
                        },
                        Fret = played.Fret,
                        String = played.String,
                    });
                }
            }
            Notes.Add(key, note);
            return id;
        }

        // The measure's notes and rests in order, each with its time in quarters of the measure.
        private static List<(double Time, PlayedNote? Note)> Entries(PlayedBar bar, List<PlayedNote> notes)
        {
            var entries = new List<(double Time, PlayedNote? Note)>();
            if (bar.Seconds <= 0)
                return entries;
            double Quarter(double seconds) => 4 * Math.Clamp(seconds - bar.Start, 0, bar.Seconds) / bar.Seconds;
            var at = 0.0;
            var i = 0;
            while (i < notes.Count)
            {
                var start = Quarter(notes[i].Onset);
                var end = i;
                var sounding = 0.0;
                while (end < notes.Count && notes[end].Onset - notes[i].Onset < Together)
                {
                    sounding = Math.Max(sounding, notes[end].Sounding);
                    end++;
                }
                var next = end < notes.Count ? Quarter(notes[end].Onset) : 4.0;
                if (start - at >= 4 * SmallestRest)
                    entries.Add((start - at, null));
                else if (entries.Count > 0)
                    entries[^1] = entries[^1] with { Time = entries[^1].Time + start - at };
                else
                    start = at;
                var ends = Math.Min(next, Quarter(notes[i].Onset + sounding));
                for (var k = i; k < end - 1; k++)
                    entries.Add((0, notes[k]));
                entries.Add((ends - start, notes[end - 1]));
                at = ends;
                i = end;
            }
            if (4 - at >= 4 * SmallestRest || entries.Count == 0)
                entries.Add((4 - at, null));
            else
                entries[^1] = entries[^1] with { Time = entries[^1].Time + 4 - at };
            return entries;
        }

        private static int FirstFret(List<(double Time, PlayedNote? Note)> entries)
        {
            foreach (var (_, note) in entries)
            {
                if (note is { Fret: > 0 } n)
                    return n.Fret;
            }
            return 1;
        }

        private static TypeEnum? TypeOf(double time) => Math.Round(time, 6) switch
        {
            4 => TypeEnum.Whole,
            2 => TypeEnum.Half,
            1 => TypeEnum.Quarter,
            0.5 => TypeEnum.Eighth,
            _ => null,
        };

        private static string Key(long bpm, PlayedBar bar, List<(double Time, PlayedNote? Note)> entries)
        {
            var key = new StringBuilder();
            key.Append(CultureInfo.InvariantCulture, $"{bpm}/{bar.Numerator}/{bar.Denominator}");
            foreach (var (time, note) in entries)
            {
                key.Append(CultureInfo.InvariantCulture, $";{Math.Round(time, 6)}");
                if (note is { } n)
                    key.Append(CultureInfo.InvariantCulture, $",{n.String},{n.Fret},{n.Midi}");
            }
            return key.ToString();
        }
    }
}

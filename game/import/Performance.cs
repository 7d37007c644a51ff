namespace Fretline.Game.Import;

/// <summary>One track of a song played out: its bars in playing order with their times, and its struck notes in playing order.</summary>
public sealed class Performance
{
    private Performance(SongTrack track, List<PlayedBar> bars, List<PlayedNote> notes)
    {
        Track = track;
        Bars = bars;
        Notes = notes;
    }

    /// <summary>The track played.</summary>
    public SongTrack Track { get; }

    /// <summary>The bars in playing order.</summary>
    public IReadOnlyList<PlayedBar> Bars { get; }

    /// <summary>The struck notes in playing order (by onset, then string); tied continuations and dead notes are not among them.</summary>
    public IReadOnlyList<PlayedNote> Notes { get; }

    /// <summary>When the last bar ends, in seconds.</summary>
    public double Seconds => Bars.Count == 0 ? 0 : Bars[^1].Start + Bars[^1].Seconds;

    /// <summary>The most notes a track plays out to; past it the file is refused rather than read without end.</summary>
    public const int MaxNotes = 2_000_000;

    /// <summary>Plays out the track with this index of the song; throws <see cref="SongFormatException"/> when it plays more than <see cref="MaxNotes"/> notes.</summary>
    public static Performance Of(Song song, int trackIndex)
    {
        ArgumentNullException.ThrowIfNull(song);
        var track = song.Tracks[trackIndex];
        var bars = new List<PlayedBar>();
        var notes = new List<PlayedNote>();
        var ties = new Dictionary<int, int>();
        var tempo = song.Tempo;
        var start = 0.0;
        foreach (var index in PlayOrder.Of(song.Bars))
        {
            var master = song.Bars[index];
            var clock = new BarClock(start, tempo, master.Tempos);
            var seconds = clock.At(master.Quarters) - start;
            bars.Add(new PlayedBar(index, start, seconds, tempo, master.Numerator, master.Denominator));
            if (index < track.Bars.Count)
            {
                foreach (var voice in track.Bars[index].Voices)
                    AddVoice(track, voice, clock, bars.Count - 1, notes, ties);
                if (notes.Count > MaxNotes)
                    throw new SongFormatException($"the track plays more than {MaxNotes} notes with its repeats");
            }
            tempo = clock.EndTempo;
            start += seconds;
        }
        notes.Sort(static (a, b) => a.Onset != b.Onset ? a.Onset.CompareTo(b.Onset) : a.String.CompareTo(b.String));
        return new Performance(track, bars, notes);
    }

    private static void AddVoice(SongTrack track, List<Beat> voice, BarClock clock, int bar, List<PlayedNote> notes, Dictionary<int, int> ties)
    {
        foreach (var (beat, position, length) in BeatTimes.Of(voice))
        {
            if (beat.IsRest)
                continue;
            var onset = clock.At(position);
            var seconds = clock.At(position + length) - onset;
            foreach (var note in beat.Notes)
            {
                if (note.IsDead || note.String < 1 || note.String > track.Tuning.Length)
                    continue;
                if (note.IsTieDestination)
                {
                    if (ties.TryGetValue(note.String, out var tied))
                        notes[tied] = notes[tied] with { Sounding = onset + seconds - notes[tied].Onset };
                    continue;
                }
                var midi = track.Tuning[note.String - 1].Midi + track.Capo + note.Fret;
                ties[note.String] = notes.Count;
                notes.Add(new PlayedNote(onset, note.String, note.Fret, midi, seconds, seconds, bar));
            }
        }
    }
}

/*
 * Turns the bytes of a MIDI file into a song in two passes. The first walks the events and gathers
 * tempos and time signatures by tick, and notes by track and channel. The second starts once the
 * last note's end is known: MidiBars.Build yields the bar boundaries in ticks, and each group of
 * notes becomes chords, string places and finally beats cut at those boundaries. Times stay in
 * ticks throughout, and beat lengths are expressed as fractions of the file's ticks per quarter
 * note.
 */
using System.Globalization;
using Fretline.Platform.Music;
using NAudio.Midi;

namespace Fretline.Game.Import;

/// <summary>Reads standard MIDI files (formats 0 and 1): one track for each MIDI track and channel that has notes, its notes placed on strings and frets by <see cref="FretPlacer"/>.</summary>
internal static class MidiReader
{
    /// <summary>
    /// Channels count from 1 here, as NAudio numbers them, so this is compared with the event's
    /// channel unchanged.
    /// </summary>
    private const int PercussionChannel = 10;

    /// <summary>Reads the file; throws <see cref="SongFormatException"/> when it is damaged or of a kind not read.</summary>
    public static Song Read(byte[] bytes)
    {
        MidiChecker.Check(bytes);
        // The false turns strict checking off, so a note without a release does not stop the load;
        // its missing end is filled in below.
        var file = new MidiFile(new MemoryStream(bytes, writable: false), false);
        var song = new Song();
        var quarter = file.DeltaTicksPerQuarterNote;
        // Tempos and signatures are shared by the whole file, whichever track holds them; a later
        // event at the same tick replaces the earlier one.
        var tempos = new SortedDictionary<long, double>();
        var signatures = new SortedDictionary<long, (int Numerator, int Denominator)>();
        var parts = new List<(string Name, int Channel, List<(long Start, long End, int Note)> Notes)>();
        for (var t = 0; t < file.Events.Tracks; t++)
        {
            var name = "";
            var byChannel = new SortedDictionary<int, List<(long, long, int)>>();
            foreach (var e in file.Events[t])
            {
                switch (e)
                {
                    case TempoEvent tempo when tempo.MicrosecondsPerQuarterNote > 0:
                        // Microseconds per quarter become quarters per minute: 500,000 gives 120.
                        // The guard above keeps zero out of the division.
                        tempos[e.AbsoluteTime] = Math.Clamp(60_000_000.0 / tempo.MicrosecondsPerQuarterNote, 1, 1000);
                        break;
                    case TimeSignatureEvent signature when signature.Numerator is >= 1 and <= 128 && signature.Denominator is >= 0 and <= 6:
                        // MIDI stores the denominator as a power of two, so 3 means 8; the range 0
                        // to 6 gives 1 to 64.
                        signatures[e.AbsoluteTime] = (signature.Numerator, 1 << signature.Denominator);
                        break;
                    case TextEvent text when text.MetaEventType == MetaEventType.SequenceTrackName && name.Length == 0:
                        name = text.Text.Trim();
                        break;
                    case NoteOnEvent on when on.Velocity > 0:
                        // A note with no release lasts one quarter note.
                        var end = on.OffEvent?.AbsoluteTime ?? on.AbsoluteTime + quarter;
                        if (!byChannel.TryGetValue(on.Channel, out var notes))
                            byChannel[on.Channel] = notes = [];
                        // An end at or before the start is moved to one tick after it, so each
                        // stored note has a positive length.
                        notes.Add((on.AbsoluteTime, Math.Max(end, on.AbsoluteTime + 1), on.NoteNumber));
                        break;
                }
            }
            // A first track without notes names the song rather than an instrument.
            if (t == 0 && byChannel.Count == 0)
                song.Title = name;
            foreach (var (channel, notes) in byChannel)
                parts.Add((name.Length > 0 ? name : $"Channel {channel}", channel, notes));
        }
        if (parts.Count == 0)
            throw new SongFormatException("the MIDI file holds no notes");
        // Max throws on an empty sequence; the check above and lists created only when a note is
        // added rule that out.
        var last = parts.Max(static p => p.Notes.Max(static n => n.End));
        var bars = MidiBars.Build(song, quarter, last, signatures, tempos);
        foreach (var (name, channel, notes) in parts)
            song.Tracks.Add(Track(song, name, channel == PercussionChannel, notes, bars, quarter));
        return song;
    }

    private static SongTrack Track(Song song, string name, bool percussion, List<(long Start, long End, int Note)> notes, List<long> bars, int quarter)
    {
        // Equal starts must be neighbours for the grouping loop below; within a chord the highest
        // pitch comes first.
        notes.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : b.Note.CompareTo(a.Note));
        var tuning = percussion ? FretPlacer.Open(Tuner.Tuning.Standard) : FretPlacer.TuningFor(notes.Select(static n => new Pitch(n.Note)));
        var track = new SongTrack { Name = name, Tuning = tuning, IsPercussion = percussion };
        var chords = new List<(long Start, long End, Pitch[] Notes)>();
        for (var i = 0; i < notes.Count;)
        {
            var j = i;
            var end = notes[i].Start;
            var pitches = new List<Pitch>();
            while (j < notes.Count && notes[j].Start == notes[i].Start)
            {
                // One pitch struck twice at once is one note.
                if (!pitches.Contains(new Pitch(notes[j].Note)))
                    pitches.Add(new Pitch(notes[j].Note));
                // A repeated pitch adds no note but can still lengthen the chord, which lasts as
                // long as its longest note.
                end = Math.Max(end, notes[j].End);
                j++;
            }
            chords.Add((notes[i].Start, end, [.. pitches]));
            i = j;
        }
        // The result runs parallel to the chords: places[c][n] belongs to note n of chord c, and
        // null means no place was found.
        var places = FretPlacer.Place([.. chords.Select(static c => c.Notes)], tuning);
        var lost = 0;
        // Kept outside the bar loop, so each bar goes on from the chord where the previous one
        // stopped.
        var c = 0;
        for (var b = 0; b + 1 < bars.Count; b++)
        {
            var voice = new List<Beat>();
            var at = bars[b];
            for (; c < chords.Count && chords[c].Start < bars[b + 1]; c++)
            {
                // A chord is cut at the next chord or the barline, whichever comes first. With a
                // bar from 0 to 1920, a chord from 960 to 2400 with none before 1920 gets 960
                // ticks, and nothing is tied over.
                var next = c + 1 < chords.Count ? Math.Min(chords[c + 1].Start, bars[b + 1]) : bars[b + 1];
                if (chords[c].Start > at)
                    voice.Add(new Beat { IsRest = true, Duration = Ticks(chords[c].Start - at, quarter) });
                var sounding = Math.Min(next, chords[c].End);
                var length = Math.Max(1, sounding - chords[c].Start);
                var beat = new Beat { Duration = Ticks(length, quarter) };
                for (var n = 0; n < chords[c].Notes.Length; n++)
                {
                    if (places[c][n] is { } place)
                        beat.Notes.Add(new BeatNote { String = place.String, Fret = place.Fret });
                    else
                        lost++;
                }
                // A chord whose notes were all lost becomes a rest, which keeps later beats in
                // time.
                beat.IsRest = beat.Notes.Count == 0;
                voice.Add(beat);
                at = chords[c].Start + length;
            }
            // A bar without chords still gets a voice, left empty, so track bars stay in step with
            // the boundaries.
            var bar = new TrackBar();
            bar.Voices.Add(voice);
            track.Bars.Add(bar);
        }
        if (lost > 0)
            song.Warnings.Add(string.Create(CultureInfo.InvariantCulture, $"track \"{name}\": {lost} notes lie outside the guitar's strings and frets and are left out"));
        return track;
    }

    // An exact length of a number of ticks: a quarter note of a tuplet of ticks per quarter in the time of the ticks.
    private static Duration Ticks(long ticks, int quarter) => new(4, 0, quarter, (int)Math.Min(ticks, int.MaxValue));
}

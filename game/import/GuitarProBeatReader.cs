namespace Fretline.Game.Import;

/// <summary>Reads one track's part of one bar in a binary tab file: its voices, beats, notes and their effects.</summary>
internal sealed class GuitarProBeatReader(ByteReader input, GuitarProVersion version, Song song)
{
    // The fewest bytes a beat takes (its flags and note value), to judge a beat count.
    private const int MinBeatBytes = 2;

    private readonly ByteReader _in = input;
    private readonly GuitarProVersion _version = version;
    private readonly Song _song = song;
    private readonly GuitarProEffectReader _effects = new(input, version);
    private readonly Dictionary<SongTrack, int[]> _lastFrets = [];

    /// <summary>Reads the track's part of the bar with this index.</summary>
    public TrackBar ReadBar(int barIndex, SongTrack track)
    {
        var bar = new TrackBar();
        var voices = _version.Major >= 5 ? 2 : 1;
        for (var v = 0; v < voices; v++)
        {
            var voice = new List<Beat>();
            var count = _in.Count("the number of beats", MinBeatBytes, 10_000);
            var position = 0.0;
            for (var i = 0; i < count; i++)
            {
                var beat = ReadBeat(track, barIndex, position);
                voice.AddRange(beat.Graces);
                voice.Add(beat.Beat);
                position += beat.Beat.Duration.Quarters;
            }
            bar.Voices.Add(voice);
        }
        // A bar ends with a line-break byte, which the last bar of the file leaves out.
        if (_version.Major >= 5 && _in.Remaining > 0)
            _in.Skip(1);
        return bar;
    }

    // Each grace note is a grace beat of its own, played in the order the strings are read.
    private (Beat Beat, List<Beat> Graces) ReadBeat(SongTrack track, int barIndex, double position)
    {
        var flags = _in.Byte();
        var beat = new Beat();
        if ((flags & 0x40) != 0)
            beat.IsRest = _in.Byte() is 0x00 or 0x02;
        var at = _in.Position;
        var value = _in.SignedByte();
        if (value is < -2 or > 4)
            throw _in.Fail(at, $"{value} is not a note value");
        var tuplet = (flags & 0x20) != 0 ? _in.Int() : 1;
        beat.Duration = new Duration(1 << (value + 2), (flags & 0x01) != 0 ? 1 : 0, TupletNotes(tuplet), TupletSpace(tuplet));
        if ((flags & 0x02) != 0)
            _effects.SkipChord();
        if ((flags & 0x04) != 0)
            _in.IntByteSizeString();
        if ((flags & 0x08) != 0)
            beat.Effects = _effects.ReadBeatEffects();
        if ((flags & 0x10) != 0 && _effects.ReadMixTable() is { } tempo)
            AddTempo(_song.Bars[barIndex], position, tempo);
        var mask = _in.Byte();
        var graces = new List<Beat>();
        for (var bit = 6; bit >= 0; bit--)
        {
            if ((mask & (1 << bit)) == 0)
                continue;
            var stringNumber = 7 - bit;
            var (note, graceNote) = ReadNote(stringNumber, track);
            if (stringNumber > track.Tuning.Length)
                continue;
            beat.Notes.Add(note);
            if (graceNote != null)
            {
                var grace = new Beat { Duration = new Duration(32), Grace = graceNote.Value.OnBeat ? GraceKind.OnBeat : GraceKind.BeforeBeat };
                grace.Notes.Add(graceNote.Value.Note);
                graces.Add(grace);
            }
        }
        if (_version.Major >= 5 && (_in.Short() & 0x0800) != 0)
            _in.Skip(1);
        if (beat.IsRest)
            beat.Notes.Clear();
        return (beat, graces);
    }

    private (BeatNote Note, (BeatNote Note, bool OnBeat)? Grace) ReadNote(int stringNumber, SongTrack track)
    {
        var flags = _in.Byte();
        var note = new BeatNote { String = stringNumber };
        if ((flags & 0x04) != 0)
            note.Effects |= NoteEffects.Ghost;
        if ((flags & 0x40) != 0)
            note.Effects |= NoteEffects.Accent;
        if ((flags & 0x02) != 0 && _version.Major >= 5)
            note.Effects |= NoteEffects.HeavyAccent;
        if ((flags & 0x20) != 0)
        {
            var type = _in.Byte();
            note.IsTieDestination = type == 2;
            note.IsDead = type == 3;
        }
        if ((flags & 0x01) != 0 && _version.Major < 5)
            _in.Skip(2);
        if ((flags & 0x10) != 0)
            _in.Skip(1);
        if ((flags & 0x20) != 0)
        {
            var at = _in.Position;
            var fret = _in.SignedByte();
            if (fret is < -1 or > 99)
                throw _in.Fail(at, $"fret {fret} is not on a neck");
            // Dead notes are sometimes written at fret -1.
            note.Fret = Math.Max(0, (int)fret);
            note.IsDead |= fret < 0;
        }
        if ((flags & 0x80) != 0 && _version.Major >= 4)
            _in.Skip(2);
        if (_version.Major >= 5)
        {
            if ((flags & 0x01) != 0)
                _in.Skip(8);
            _in.Skip(1);
        }
        if (note.IsTieDestination)
            note.Fret = LastFrets(track)[Math.Clamp(stringNumber - 1, 0, 6)];
        (BeatNote, bool)? grace = null;
        if ((flags & 0x08) != 0)
        {
            var (effects, graceEffect) = _effects.ReadNoteEffects();
            note.Effects |= effects;
            if (graceEffect is { } g)
                grace = (new BeatNote { String = stringNumber, Fret = g.Fret, IsDead = g.Dead }, g.OnBeat);
        }
        if (!note.IsTieDestination)
            LastFrets(track)[Math.Clamp(stringNumber - 1, 0, 6)] = note.Fret;
        return (note, grace);
    }

    // A tied note is often written without its fret: it sounds the fret of the note it continues.
    private int[] LastFrets(SongTrack track)
    {
        if (!_lastFrets.TryGetValue(track, out var frets))
        {
            frets = new int[7];
            _lastFrets.Add(track, frets);
        }
        return frets;
    }

    private static void AddTempo(MasterBar bar, double position, int bpm)
    {
        for (var i = 0; i < bar.Tempos.Count; i++)
        {
            if (Math.Abs(bar.Tempos[i].Position - position) < 1e-9)
            {
                bar.Tempos[i] = new TempoChange(position, bpm);
                return;
            }
        }
        bar.Tempos.Add(new TempoChange(position, bpm));
        bar.Tempos.Sort(static (a, b) => a.Position.CompareTo(b.Position));
    }

    private static int TupletNotes(int tuplet) => tuplet is >= 3 and <= 13 and not 4 and not 8 ? tuplet : 1;

    // The plain notes whose time a tuplet of n notes fills: the power of two below n (3 in 2, 5 in 4, 9 in 8).
    private static int TupletSpace(int tuplet) => tuplet switch
    {
        3 => 2,
        5 or 6 or 7 => 4,
        >= 9 and <= 13 => 8,
        _ => 1,
    };
}

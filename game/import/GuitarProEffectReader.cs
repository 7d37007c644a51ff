namespace Fretline.Game.Import;

/// <summary>Reads the effect blocks of a binary tab file: beat effects, note effects, bends, grace notes, mix-table changes and chord diagrams.</summary>
internal sealed class GuitarProEffectReader(ByteReader input, GuitarProVersion version)
{
    private readonly ByteReader _in = input;
    private readonly GuitarProVersion _version = version;

    /// <summary>A grace note written on a note: its fret, whether it is dead, and whether it falls on the beat.</summary>
    public readonly record struct GraceNote(int Fret, bool Dead, bool OnBeat);

    /// <summary>Reads the effects of a beat.</summary>
    public BeatEffects ReadBeatEffects()
    {
        var effects = BeatEffects.None;
        var flags = _in.Byte();
        var flags2 = _version.Major >= 4 ? _in.Byte() : 0;
        if ((flags & 0x01) != 0)
            effects |= BeatEffects.Vibrato;
        if ((flags & 0x02) != 0)
            effects |= BeatEffects.WideVibrato;
        if ((flags & 0x10) != 0)
            effects |= BeatEffects.FadeIn;
        if ((flags & 0x20) != 0)
        {
            var kind = _in.Byte();
            effects |= kind switch
            {
                1 => BeatEffects.Tap,
                2 => BeatEffects.Slap,
                3 => BeatEffects.Pop,
                _ => _version.Major < 4 ? BeatEffects.TremoloBar : BeatEffects.None,
            };
            // Version 3 follows the kind with the tremolo bar's depth.
            if (_version.Major < 4)
                _in.Skip(4);
        }
        if ((flags2 & 0x04) != 0)
        {
            SkipBend();
            effects |= BeatEffects.TremoloBar;
        }
        if ((flags & 0x40) != 0)
        {
            var down = _in.Byte();
            var up = _in.Byte();
            if (down > 0)
                effects |= BeatEffects.StrokeDown;
            if (up > 0)
                effects |= BeatEffects.StrokeUp;
        }
        if ((flags2 & 0x02) != 0)
            _in.Skip(1);
        return effects;
    }

    /// <summary>Reads the effects of a note, and the grace note written with it if there is one.</summary>
    public (NoteEffects Effects, GraceNote? Grace) ReadNoteEffects()
    {
        var effects = NoteEffects.None;
        var flags = _in.Byte();
        var flags2 = _version.Major >= 4 ? _in.Byte() : 0;
        GraceNote? grace = null;
        if ((flags & 0x01) != 0)
        {
            SkipBend();
            effects |= NoteEffects.Bend;
        }
        if ((flags & 0x02) != 0)
            effects |= NoteEffects.HammerOn;
        if ((flags & 0x04) != 0 && _version.Major < 4)
            effects |= NoteEffects.Slide;
        if ((flags & 0x08) != 0)
            effects |= NoteEffects.LetRing;
        if ((flags & 0x10) != 0)
            grace = ReadGrace();
        if ((flags2 & 0x01) != 0)
            effects |= NoteEffects.Staccato;
        if ((flags2 & 0x02) != 0)
            effects |= NoteEffects.PalmMute;
        if ((flags2 & 0x04) != 0)
        {
            _in.Skip(1);
            effects |= NoteEffects.TremoloPicking;
        }
        if ((flags2 & 0x08) != 0)
        {
            _in.Skip(1);
            effects |= NoteEffects.Slide;
        }
        if ((flags2 & 0x10) != 0)
        {
            SkipHarmonic();
            effects |= NoteEffects.Harmonic;
        }
        if ((flags2 & 0x20) != 0)
        {
            _in.Skip(2);
            effects |= NoteEffects.Trill;
        }
        if ((flags2 & 0x40) != 0)
            effects |= NoteEffects.Vibrato;
        return (effects, grace);
    }

    private GraceNote ReadGrace()
    {
        var at = _in.Position;
        var fret = _in.SignedByte();
        if (fret is < -1 or > 99)
            throw _in.Fail(at, $"grace fret {fret} is not on a neck");
        // The dynamic, the transition and the note value, which the players sound as a thirty-second note.
        _in.Skip(3);
        var flags = _version.Major >= 5 ? _in.Byte() : 0;
        // A grace note of fret -1 is written as a muted one.
        return new GraceNote(Math.Max(0, (int)fret), fret < 0 || (flags & 0x01) != 0, (flags & 0x02) != 0);
    }

    private void SkipHarmonic()
    {
        var kind = _in.Byte();
        if (_version.Major < 5)
            return;
        if (kind == 2)
            _in.Skip(3);
        else if (kind == 3)
            _in.Skip(1);
    }

    private void SkipBend()
    {
        _in.Skip(1 + 4);
        var points = _in.Count("the number of bend points", 9, 1000);
        _in.Skip(points * 9);
    }

    /// <summary>Reads a mix-table change and returns its new tempo in quarter notes per minute, or null when it sets none.</summary>
    public int? ReadMixTable()
    {
        _in.Skip(1);
        if (_version.Major >= 5)
            _in.Skip(16);
        var levels = new sbyte[6];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = _in.SignedByte();
        if (_version.Major >= 5)
            _in.IntByteSizeString();
        var at = _in.Position;
        var tempo = _in.Int();
        foreach (var level in levels)
        {
            if (level >= 0)
                _in.Skip(1);
        }
        if (tempo >= 0)
        {
            _in.Skip(1);
            if (_version.AtLeast(5, 10))
                _in.Skip(1);
        }
        if (_version.Major >= 4)
            _in.Skip(1);
        if (_version.Major >= 5)
        {
            _in.Skip(1);
            if (_version.AtLeast(5, 10))
            {
                _in.IntByteSizeString();
                _in.IntByteSizeString();
            }
        }
        if (tempo < 0)
            return null;
        if (tempo is 0 or > 1000)
            throw _in.Fail(at, $"the tempo {tempo} is not a tempo");
        return tempo;
    }

    /// <summary>Passes over a chord diagram, which the board does not show.</summary>
    public void SkipChord()
    {
        var newFormat = _in.Byte() != 0;
        if (!newFormat)
        {
            _in.IntByteSizeString();
            if (_in.Int() != 0)
                _in.Skip(6 * 4);
            return;
        }
        if (_version.Major >= 4)
            _in.Skip(16 + 23 + 3 + 4 + 7 * 4 + 32);
        else
            _in.Skip(4 + 5 * 4 + 1 + 23 + 3 * 4 + 4 + 6 * 4 + 4 + 6 * 4 + 7 + 1);
    }
}

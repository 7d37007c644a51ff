/*
 * Turns a binary tab file into a Song in one forward pass over its bytes. Read takes the version
 * from the opening text, and ReadSong then calls the section readers in the order the file stores
 * them. They share one ByteReader, so a value that is not kept must still be read or skipped at
 * its exact size, or what follows is misread. The version decides which fields exist and how long
 * they are. Bar headers and tracks fill the Song first, because GuitarProBeatReader looks up both
 * while it reads the beats.
 */
using System.Globalization;
using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Reads the binary tab files of versions 3, 4 and 5: song information, bar headers, tracks, then every track's part of every bar.</summary>
internal sealed class GuitarProReader
{
    // Bytes of one bar header at the least, used to judge a bar count against what is left.
    private const int MinHeaderBytes = 1;
    private const int ChannelBytes = 12;

    private readonly ByteReader _in;
    private readonly GuitarProVersion _version;
    private readonly Song _song = new();

    private GuitarProReader(ByteReader input, GuitarProVersion version)
    {
        _in = input;
        _version = version;
    }

    /// <summary>Whether the bytes begin as a binary tab file does.</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes) =>
        bytes.Length > 20 && bytes[1..].StartsWith("FICHIER GUITAR"u8);

    /// <summary>Reads the whole file; throws <see cref="SongFormatException"/> when it is damaged or of a version that is not read.</summary>
    public static Song Read(byte[] bytes)
    {
        var input = new ByteReader(bytes);
        var text = input.ByteSizeString(30);
        var version = ParseVersion(text) ?? throw new SongFormatException($"\"{text}\" is not a version that can be read (3, 4 and 5 can)");
        return new GuitarProReader(input, version).ReadSong();
    }

    /// <summary>
    /// The major version is the one digit after the prefix and the minor the two after the point:
    /// "FICHIER GUITAR PRO v5.10" gives 5 and 10, while v2.21 gives null, which Read turns into an
    /// exception. The length test comes first so that the fixed indexes below stay inside the text.
    /// </summary>
    private static GuitarProVersion? ParseVersion(string text)
    {
        const string prefix = "FICHIER GUITAR PRO v";
        if (!text.StartsWith(prefix, StringComparison.Ordinal) || text.Length < prefix.Length + 4)
            return null;
        var number = text[prefix.Length..];
        if (number[1] != '.' || !int.TryParse(number.AsSpan(0, 1), CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(number.AsSpan(2, 2), CultureInfo.InvariantCulture, out var minor))
            return null;
        return major is >= 3 and <= 5 ? new GuitarProVersion(major, minor) : null;
    }

    private Song ReadSong()
    {
        ReadInformation();
        if (_version.Major >= 4)
            ReadLyrics();
        if (_version.AtLeast(5, 10))
            _in.Skip(4 + 4 + 11);
        if (_version.Major >= 5)
            ReadPageSetup();
        if (_version.Major >= 5)
            _in.IntByteSizeString();
        _song.Tempo = _in.Int();
        // The tempo's four bytes are already consumed here, so the error position steps back to
        // where they began.
        if (_song.Tempo is <= 0 or > 1000)
            throw _in.Fail(_in.Position - 4, $"the tempo {_song.Tempo} is not a tempo");
        if (_version.AtLeast(5, 10))
            _in.Skip(1);
        // The key: a 32-bit value in version 3; a signed byte, three blanks and an octave later on.
        _in.Skip(_version.Major >= 4 ? 5 : 4);
        _in.Skip(64 * ChannelBytes);
        if (_version.Major >= 5)
            _in.Skip(19 * 2 + 4);
        var barCount = _in.Count("the number of bars", MinHeaderBytes, 100_000);
        var trackCount = _in.Count("the number of tracks", 1, 1000);
        if (barCount == 0 || trackCount == 0)
            throw _in.Fail(_in.Position, "the song has no bars or no tracks");
        // Headers must be added in order, since ReadBarHeader takes an unwritten metre from the
        // bar before it in the list.
        for (var i = 0; i < barCount; i++)
        {
            _in.Context = $"the header of bar {i + 1}";
            _song.Bars.Add(ReadBarHeader(i));
        }
        for (var i = 0; i < trackCount; i++)
        {
            _in.Context = $"track {i + 1}";
            _song.Tracks.Add(ReadTrack(i));
        }
        if (_version.Major >= 5)
            _in.Skip(_version.Minor == 0 ? 2 : 1);
        // One reader serves the whole song because it remembers the last fret on each string of
        // each track; a new one for each bar would lose the fret that a note tied over the bar
        // line continues.
        var beats = new GuitarProBeatReader(_in, _version, _song);
        // The file interleaves the tracks, bar 1 of each and then bar 2 of each, so the two loops
        // cannot be swapped.
        for (var bar = 0; bar < barCount; bar++)
        {
            for (var track = 0; track < trackCount; track++)
            {
                _in.Context = $"bar {bar + 1} of track {track + 1}";
                _song.Tracks[track].Bars.Add(beats.ReadBar(bar, _song.Tracks[track]));
            }
        }
        return _song;
    }

    /// <summary>
    /// Only the title and the artist are kept. The other strings vary in length, so they have to be
    /// read to find where the next one starts.
    /// </summary>
    private void ReadInformation()
    {
        _song.Title = _in.IntByteSizeString();
        _in.IntByteSizeString();
        _song.Artist = _in.IntByteSizeString();
        // Album, words, (music,) copyright, tab writer, instructions.
        var more = _version.Major >= 5 ? 6 : 5;
        for (var i = 0; i < more; i++)
            _in.IntByteSizeString();
        var lines = _in.Count("the number of notice lines", 4, 10_000);
        for (var i = 0; i < lines; i++)
            _in.IntByteSizeString();
        if (_version.Major < 5)
            _in.Skip(1);
    }

    private void ReadLyrics()
    {
        _in.Skip(4);
        for (var i = 0; i < 5; i++)
        {
            _in.Skip(4);
            _in.IntSizeString();
        }
    }

    private void ReadPageSetup()
    {
        _in.Skip(7 * 4 + 2);
        for (var i = 0; i < 10; i++)
            _in.IntByteSizeString();
    }

    /// <summary>
    /// A header writes only the half of the time signature that changes: after a 4/4 bar, flag 0x01
    /// with the byte 3 gives 3/4. The first bar starts from 4/4.
    /// </summary>
    private MasterBar ReadBarHeader(int index)
    {
        var previous = index > 0 ? _song.Bars[index - 1] : null;
        if (_version.Major >= 5 && index > 0)
            _in.Skip(1);
        var flags = _in.Byte();
        var bar = new MasterBar
        {
            Numerator = previous?.Numerator ?? 4,
            Denominator = previous?.Denominator ?? 4,
            RepeatStart = (flags & 0x04) != 0,
        };
        if ((flags & 0x01) != 0)
            bar.Numerator = _in.Byte();
        if ((flags & 0x02) != 0)
            bar.Denominator = _in.Byte();
        if (bar.Numerator is < 1 or > 128 || bar.Denominator is not (1 or 2 or 4 or 8 or 16 or 32 or 64))
            throw _in.Fail(_in.Position, $"{bar.Numerator}/{bar.Denominator} is not a time signature");
        // A stored count of 0 becomes 1, because 0 in RepeatCount means that no repeat ends at
        // this bar.
        if ((flags & 0x08) != 0)
            bar.RepeatCount = Math.Max(1, (int)_in.Byte());
        // The place and the meaning of the ending byte depend on the version. Before 5 it is a
        // number and comes ahead of the 0x20 block, so 3 becomes the mask 4 (bit 2); in version 5
        // it comes after the 0x40 block and is stored as the mask itself.
        if (_version.Major < 5 && (flags & 0x10) != 0)
            bar.Endings = EndingsUpTo(_in.Byte());
        if ((flags & 0x20) != 0)
        {
            _in.IntByteSizeString();
            _in.Skip(4);
        }
        if ((flags & 0x40) != 0)
            _in.Skip(2);
        if (_version.Major >= 5)
        {
            if ((flags & 0x10) != 0)
                bar.Endings = _in.Byte();
            if ((flags & 0x03) != 0)
                _in.Skip(4);
            if ((flags & 0x10) == 0)
                _in.Skip(1);
            _in.Skip(1);
        }
        return bar;
    }

    // Older files number the alternate ending instead of marking passes; ending n is played on pass n.
    private static int EndingsUpTo(int number) => number is >= 1 and <= 30 ? 1 << (number - 1) : 0;

    private SongTrack ReadTrack(int index)
    {
        if (_version.Major >= 5 && (index == 0 || _version.Minor == 0))
            _in.Skip(1);
        var flags = _in.Byte();
        var track = new SongTrack { Name = _in.ByteSizeString(40), IsPercussion = (flags & 0x01) != 0 };
        var at = _in.Position;
        var strings = _in.Int();
        if (strings is < 1 or > 7)
            throw _in.Fail(at, $"a track of {strings} strings is not a stringed instrument");
        var tuning = new Pitch[strings];
        // The file holds seven tuning values whatever the string count. For six strings the
        // seventh is read and dropped; stopping at six would leave the reader four bytes short.
        for (var i = 0; i < 7; i++)
        {
            var note = _in.Int();
            if (i < strings)
                tuning[i] = new Pitch(Math.Clamp(note, 0, 127));
        }
        track.Tuning = tuning;
        _in.Skip(4 * 3);
        _in.Skip(4);
        track.Capo = Math.Clamp(_in.Int(), 0, 24);
        _in.Skip(4);
        if (_version.Major >= 5)
        {
            _in.Skip(2 + 1 + 1);
            _in.Skip(1 + 12 + 12);
            _in.Skip(4 + 4 + 4);
            if (_version.Minor == 0)
                _in.Skip(2 + 1);
            else
            {
                _in.Skip(4 + 4);
                _in.IntByteSizeString();
                _in.IntByteSizeString();
            }
        }
        return track;
    }
}

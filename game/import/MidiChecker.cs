/*
 * Checks a MIDI file's structure without keeping anything: a file that passes simply returns, and
 * the first fault throws. Check validates the header, then steps from chunk to chunk and hands the
 * body of each track chunk to CheckEvents. That method steps from event to event through Quantity
 * and Skip, which move a shared position and compare it with the track's end before they do so.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Fretline.Game.Import;

/// <summary>Walks a standard MIDI file's chunks and events before it is parsed, so that no length, count or event can send the parser past the file's end or into a huge allocation.</summary>
internal static class MidiChecker
{
    /// <summary>Whether the bytes begin as a standard MIDI file does.</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes) => bytes.StartsWith("MThd"u8);

    /// <summary>Checks the file; throws <see cref="SongFormatException"/> with the first fault found.</summary>
    public static void Check(byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        // Fourteen bytes are the eight of the chunk head and the six of the smallest header, so
        // the fixed offsets read below exist.
        if (data.Length < 14)
            throw new SongFormatException("the MIDI file ends inside its header");
        var headerLength = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        // Comparing the unsigned length with an int widens both to long, so a length too large for
        // an int is refused here, before the cast further down.
        if (headerLength < 6 || headerLength > data.Length - 8)
            throw new SongFormatException(Text($"the MIDI header claims {headerLength} bytes"));
        var format = BinaryPrimitives.ReadUInt16BigEndian(data[8..]);
        var tracks = BinaryPrimitives.ReadUInt16BigEndian(data[10..]);
        // SMPTE time sets the top bit, so a signed read makes it negative: 0x01E0 is 480 ticks,
        // while 0xE728 is -6360 and is refused.
        var division = BinaryPrimitives.ReadInt16BigEndian(data[12..]);
        if (format > 1)
            throw new SongFormatException(Text($"MIDI format {format} (independent sequences) is not read; formats 0 and 1 are"));
        if (division <= 0)
            throw new SongFormatException("the MIDI file counts time in SMPTE frames, which is not read; it must count ticks per quarter note");
        if (tracks == 0 || (format == 0 && tracks != 1))
            throw new SongFormatException(Text($"a format {format} MIDI file with {tracks} tracks"));
        var at = 8 + (int)headerLength;
        var found = 0;
        while (at + 8 <= data.Length && found < tracks)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
            if (length > data.Length - at - 8)
                throw new SongFormatException(Text($"chunk {found + 1} claims {length} bytes, but the file has {data.Length - at - 8} bytes after its header"));
            // A chunk of another type is stepped over by its length and does not count towards the
            // tracks the header names.
            if (data.Slice(at, 4).SequenceEqual("MTrk"u8))
            {
                CheckEvents(data.Slice(at + 8, (int)length), found + 1);
                found++;
            }
            at += 8 + (int)length;
        }
        if (found < tracks)
            throw new SongFormatException(Text($"the MIDI header names {tracks} tracks, but the file holds {found}"));
    }

    private static void CheckEvents(ReadOnlySpan<byte> track, int number)
    {
        var at = 0;
        var status = 0;
        while (at < track.Length)
        {
            Quantity(track, ref at, number);
            if (at >= track.Length)
                throw Fault(number, at, "the track ends inside an event");
            int first = track[at];
            // A byte below 0x80 is data under running status: it repeats the last channel status
            // and is left unread, to be counted with the event's data. In 00 90 3C 40 60 3C 00 the
            // second 3C starts another 0x90 event.
            if (first >= 0x80)
            {
                status = first;
                at++;
            }
            else if (status == 0)
            {
                throw Fault(number, at, "a data byte stands where an event should begin");
            }
            if (status == 0xFF)
            {
                if (at >= track.Length)
                    throw Fault(number, at, "the track ends inside a meta event");
                at++;
                var length = Quantity(track, ref at, number);
                Skip(track, ref at, length, number);
                // Meta and system exclusive events end running status, so the event after one must
                // bring its own status byte.
                status = 0;
            }
            else if (status is 0xF0 or 0xF7)
            {
                var length = Quantity(track, ref at, number);
                Skip(track, ref at, length, number);
                status = 0;
            }
            else if (status >= 0xF0)
            {
                throw Fault(number, at, Text($"0x{status:X2} is no event of a file"));
            }
            else
            {
                // Program change (0xC0) and channel pressure (0xD0) carry one data byte, the other
                // channel events two.
                Skip(track, ref at, (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2, number);
            }
        }
    }

    // A variable-length quantity: seven bits a byte, high bit set on all but the last, at most four bytes.
    private static int Quantity(ReadOnlySpan<byte> track, ref int at, int number)
    {
        // The bytes 81 48 give 1 * 128 + 72 = 200. Four bytes fill 28 bits at most, so the result
        // is never negative.
        var value = 0;
        for (var i = 0; i < 4; i++)
        {
            if (at >= track.Length)
                throw Fault(number, at, "the track ends inside a length or time");
            var b = track[at++];
            value = (value << 7) | (b & 0x7F);
            if ((b & 0x80) == 0)
                return value;
        }
        throw Fault(number, at, "a length or time runs over four bytes");
    }

    private static void Skip(ReadOnlySpan<byte> track, ref int at, int count, int number)
    {
        // The count is compared with what is left rather than added to the position first, so the
        // sum cannot overflow. An event may end exactly at the track's end.
        if (count > track.Length - at)
            throw Fault(number, at, Text($"an event claims {count} bytes, past the track's end"));
        at += count;
    }

    /// <summary>
    /// Builds the exception for the caller to throw; the byte position counts from the start of the
    /// track's data, not of the file.
    /// </summary>
    private static SongFormatException Fault(int track, int at, string what) =>
        new(Text($"MIDI track {track}, byte {at}: {what}"));

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

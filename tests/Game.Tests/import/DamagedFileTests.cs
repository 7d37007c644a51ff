/*
 * Checks that the song reader either reads a damaged file or refuses it with a one-line message.
 * One test takes every format's fixture and cuts it, flips bits in it or replaces most of it with
 * noise. The other patches or builds files that claim impossible sizes or hold no score, and
 * checks the words of each refusal. The helpers further down find the bytes to patch or put such
 * files together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Fretline.Game.Import;

namespace Fretline.Tests.Import;

public sealed class DamagedFileTests
{
    // Damage done to every format's fixture: cut at a share of its length, bits flipped at seeded places, or
    // the format's first bytes followed by noise.
    public static TheoryData<string, string> Damage
    {
        // Gives 35 cases per format: 8 cuts, 24 flips and 3 noises. Each case is only a short text
        // such as "flip 7", from which Damaged makes the same bytes again.
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var (format, _) in TabFixtures.All())
            {
                foreach (var share in (int[])[1, 5, 10, 25, 50, 75, 90, 99])
                    data.Add(format, $"cut {share}%");
                for (var seed = 1; seed <= 24; seed++)
                    data.Add(format, $"flip {seed}");
                foreach (var length in (int[])[16, 300, 5000])
                    data.Add(format, $"noise {length}");
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamageIsReadOrRefusedWithOneLine(string format, string damage)
    {
        var bytes = Damaged(TabFixtures.All().Single(f => f.Format == format).Bytes, damage);

        // Both endings are allowed here, since a flipped bit may leave a readable file. A refusal
        // must be longer than ten characters and stay on one line.
        var outcome = Outcome(bytes);

        // A file that still reads must play out and convert; one that does not says why on one line.
        Assert.True(outcome is "read" || (outcome.Length > 10 && !outcome.Contains('\n')), outcome);
    }

    // (what the file claims, the file, words the refusal must hold).
    public static TheoryData<string, byte[], string> Lies => new()
    {
        { "a bar count of billions", Patched(GuitarProBytes.Write(3, 120, "", TabFixtures.Riff), BarCountAt(3), int.MaxValue), "number of bars is 2147483647" },
        { "a track count of billions", Patched(GuitarProBytes.Write(5, 120, "", TabFixtures.Riff), BarCountAt(5) + 4, 1 << 30), "number of tracks is 1073741824" },
        { "a beat count of billions", Patched(GuitarProBytes.Write(4, 120, "", TabFixtures.Riff), FirstBeatCount(4), 2_000_000_000), "number of beats is 2000000000" },
        { "a text longer than the file", Patched(GuitarProBytes.Write(5, 120, "", TabFixtures.Riff), 31, 1 << 30), "runs past the end of the file" },
        { "a MIDI track past the end", MidiTrackLength(0x7FFF_FFF0), "chunk 1 claims 2147483632 bytes" },
        { "a MIDI header of 65535 tracks", MidiTracks(65535), "names 65535 tracks, but the file holds 2" },
        { "a MIDI system message of 256 MB", MidiSysEx(), "claims 268435455 bytes, past the track's end" },
        { "a compressed container of 2 GB", GpxClaim(int.MaxValue), "claims 2147483647 bytes" },
        { "a container sector past the end", GpxSector(1_000_000), "sector 1000000 lies past the end" },
        { "a Guitar Pro zip that expands past 64 MB", ZipBomb("Content/score.gpif"), "expands past 64 MB" },
        { "a MusicXML zip that expands past 64 MB", ZipBomb("riff.musicxml"), "expands past 64 MB" },
        { "a zip of neither score", TabFixtures.Zip(("readme.txt", "hello"u8.ToArray())), "holds neither" },
        { "an XML that is no score", "<?xml version=\"1.0\"?><html/>"u8.ToArray(), "not a MusicXML score" },
        { "an entity expansion", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE s [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><score-partwise>&b;&b;</score-partwise>"), "XML" },
        { "no format at all", "just some text"u8.ToArray(), "not a Guitar Pro, MusicXML or MIDI file" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void ClaimsTheFileCannotHoldAreRefused(string claim, byte[] bytes, string words)
    {
        // Unlike the damage test, reading is no option here: each file must be refused, and with
        // this exact exception type.
        var error = Assert.Throws<SongFormatException>(() => SongFile.Read(bytes));

        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        // The claim takes no part in the check and only names the case if it fails.
        Assert.False(error.Message.Contains('\n'), claim);
    }

    /// <summary>
    /// Reading alone is not enough: each track is also played out and converted, since bad values
    /// may show only there. Only SongFormatException counts as a refusal; any other exception
    /// passes through and fails the test.
    /// </summary>
    private static string Outcome(byte[] bytes)
    {
        try
        {
            var song = SongFile.Read(bytes);
            for (var t = 0; t < song.Tracks.Count; t++)
                ScoreConversion.ToScore(song, Performance.Of(song, t));
            return "read";
        }
        catch (SongFormatException e)
        {
            return e.Message;
        }
    }

    private static byte[] Damaged(byte[] bytes, string damage)
    {
        // "cut 25%" gives the kind "cut" and 25, and "noise 300" gives 300. The number is a share,
        // a seed or a length, depending on the kind.
        var (kind, amount) = (damage.Split(' ')[0], int.Parse(damage.Split(' ')[1].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
        // Seeded with the amount, so a failing case can be run again with the same damage.
        var random = new Random(amount);
        switch (kind)
        {
            case "cut":
                // Rounds down, so 1 % of a 250-byte file leaves 2 bytes. The lower bound of 1
                // keeps a file under 100 bytes from being cut to nothing.
                return bytes[..Math.Max(1, bytes.Length * amount / 100)];
            case "flip":
                // Works on a copy, so the array passed in stays whole.
                var flipped = (byte[])bytes.Clone();
                // Makes 1 to 8 flips: seed 1 gives 2, seed 7 gives 8 and seed 8 gives 1.
                for (var i = 0; i < 1 + amount % 8; i++)
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            default:
                var noise = new byte[amount];
                random.NextBytes(noise);
                // Keeping up to 8 leading bytes can get the file past format detection, so that
                // the noise reaches the reader itself. "noise 300" is 308 bytes long for a fixture
                // of 8 bytes or more.
                return [.. bytes.AsSpan(0, Math.Min(8, bytes.Length)), .. noise];
        }
    }

    /// <summary>
    /// Writes four bytes into the array it is given and returns that same array, so the length of
    /// the file does not change.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    // Where the bar count lies in the fixture of a version: the counts of 2 bars and 1 track, then the first bar's 4/4.
    private static int BarCountAt(int major)
    {
        var bytes = GuitarProBytes.Write(major, 120, "", TabFixtures.Riff);
        // Searches for the two counts together with the start of the first bar. The track count is
        // the next 32-bit value, which is why the track case patches at this offset plus 4. If the
        // fixture changes, the search fails loudly and no wrong place is patched.
        var at = bytes.AsSpan().IndexOf((ReadOnlySpan<byte>)[2, 0, 0, 0, 1, 0, 0, 0, 3, 4, 4]);
        return at >= 0 ? at : throw new InvalidOperationException("no bar count in the fixture");
    }

    // The first bar's beat count follows the track, whose tuning ends with -1 and six more values.
    private static int FirstBeatCount(int major)
    {
        var bytes = GuitarProBytes.Write(major, 120, "", TabFixtures.Riff);
        // Finds -1 followed by 1 and moves past the -1. The 24 bytes added next are the six 32-bit
        // values before the beat count, the 1 among them.
        var tuningEnd = bytes.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0]) + 4;
        return tuningEnd + 24;
    }

    private static byte[] Midi() => MidiBytes.Write(120, [(0.0, 45, 0.5), (0.5, 52, 0.5)]);

    private static byte[] MidiTrackLength(uint length)
    {
        var bytes = Midi();
        // The header chunk takes 14 bytes and the tag "MTrk" 4 more, so the first track's length
        // is at 18. MIDI stores it big-endian.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(18), length);
        return bytes;
    }

    private static byte[] MidiTracks(ushort tracks)
    {
        var bytes = Midi();
        // The track count follows the 8 bytes of chunk tag and length and the 2 bytes of format.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(10), tracks);
        return bytes;
    }

    // A system message at the start of the second track that claims 2^28 - 1 bytes.
    private static byte[] MidiSysEx()
    {
        // FF FF FF 7F is a variable-length number with 7 bits in each byte, so all 28 bits are
        // set: 268435455. The track's own length of 11 bytes is true, which leaves the message's
        // claim as the only lie.
        byte[] track = [0x00, 0xF0, 0xFF, 0xFF, 0xFF, 0x7F, 0xF7, 0x00, 0xFF, 0x2F, 0x00];
        byte[] header = [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 2, 0x03, 0xC0];
        // A valid track holding only its end mark, so the reader gets through it and on to the
        // second.
        byte[] first = [.. "MTrk"u8, 0, 0, 0, 4, 0x00, 0xFF, 0x2F, 0x00];
        return [.. header, .. first, .. "MTrk"u8, 0, 0, 0, (byte)track.Length, .. track];
    }

    private static byte[] GpxClaim(int claimed)
    {
        var bytes = GpxBytes.Container(Encoding.UTF8.GetBytes(TabFixtures.Gpif), compressed: true);
        // Overwrites the size the container states for its expanded content; the compressed data
        // behind it stays as it was.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), claimed);
        return bytes;
    }

    private static byte[] GpxSector(int sector)
    {
        var bytes = GpxBytes.Container(Encoding.UTF8.GetBytes(TabFixtures.Gpif), compressed: false);
        // The container is left uncompressed, so the sector number can be patched directly at a
        // fixed place.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 + 0x1000 + 0x94), sector);
        return bytes;
    }

    // 80 MB of zeros deflate to about 80 KB.
    private static byte[] ZipBomb(string name)
    {
        // The stream stays open after the archive is disposed, and disposing the archive writes
        // the zip's directory. The bytes are therefore taken only after the using block.
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
            // One block of 1 MiB written 80 times passes the 64 MB limit. The entry name decides
            // which kind of score the reader takes the zip for.
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 80; i++)
                entry.Write(zeros);
        }
        return stream.ToArray();
    }
}

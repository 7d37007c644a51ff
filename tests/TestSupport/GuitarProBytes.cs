using System.Text;

namespace Fretline.Tests.Support;

/// <summary>Writes small binary tab files of versions 3, 4 and 5 for tests: one 4/4 bar per row of beats, one six-string track in standard tuning.</summary>
public static class GuitarProBytes
{
    /// <summary>A beat: its note value (0 quarter, 1 eighth, -1 half) and its notes as (string, fret); no notes makes a rest.</summary>
    public readonly record struct Beat(int Value, params (int String, int Fret)[] Notes);

    /// <summary>The file of a version (3, 4 or 5) with the given tempo, title and bars.</summary>
    public static byte[] Write(int major, int tempo, string title, params Beat[][] bars) => Write(major, tempo, title, 1, bars);

    /// <summary>A track: its name, its open strings as MIDI notes (string 1 first, up to 7), its bars and whether it is for drums.</summary>
    public sealed record Track(string Name, int[] Tuning, Beat[][] Bars, bool Percussion = false);

    /// <summary>Standard tuning, string 1 first.</summary>
    public static int[] Standard { get; } = [64, 59, 55, 50, 45, 40];

    /// <summary>The file of a version (3, 4 or 5) of that many tracks called "Guitar", each playing the given bars in standard tuning.</summary>
    public static byte[] Write(int major, int tempo, string title, int tracks, Beat[][] bars) =>
        Write(major, tempo, title, [.. Enumerable.Range(0, tracks).Select(_ => new Track("Guitar", Standard, bars))]);

    /// <summary>The file of a version (3, 4 or 5) of the given tracks, which all have as many bars, by an artist.</summary>
    public static byte[] Write(int major, int tempo, string title, IReadOnlyList<Track> trackList, string artist = "")
    {
        ArgumentNullException.ThrowIfNull(trackList);
        var bars = trackList[0].Bars;
        var tracks = trackList.Count;
        var o = new BinaryWriter(new MemoryStream(), Encoding.Latin1);
        var version = $"FICHIER GUITAR PRO v{major}.00";
        o.Write((byte)version.Length);
        o.Write(Encoding.Latin1.GetBytes(version.PadRight(30, '\0')));
        var texts = major >= 5 ? 9 : 8;
        for (var i = 0; i < texts; i++)
            IntByteString(o, i switch { 0 => title, 2 => artist, _ => "" });
        o.Write(0);
        if (major < 5)
            o.Write((byte)0);
        if (major >= 4)
        {
            o.Write(0);
            for (var i = 0; i < 5; i++)
            {
                o.Write(1);
                o.Write(0);
            }
        }
        if (major >= 5)
        {
            for (var i = 0; i < 7; i++)
                o.Write(0);
            o.Write((short)0);
            for (var i = 0; i < 10; i++)
                IntByteString(o, "");
            IntByteString(o, "");
        }
        o.Write(tempo);
        o.Write(new byte[major >= 4 ? 5 : 4]);
        for (var i = 0; i < 64; i++)
        {
            o.Write(25);
            o.Write(new byte[8]);
        }
        if (major >= 5)
            o.Write(new byte[19 * 2 + 4]);
        o.Write(bars.Length);
        o.Write(tracks);
        for (var b = 0; b < bars.Length; b++)
        {
            if (major >= 5 && b > 0)
                o.Write((byte)0);
            o.Write((byte)(b == 0 ? 0x03 : 0x00));
            if (b == 0)
                o.Write([4, 4]);
            if (major >= 5)
            {
                if (b == 0)
                    o.Write(new byte[4]);
                o.Write([0, 0]);
            }
        }
        for (var t = 0; t < tracks; t++)
            WriteTrack(o, major, trackList[t], t == tracks - 1);
        for (var b = 0; b < bars.Length; b++)
        {
            for (var t = 0; t < tracks; t++)
            {
                var voices = major >= 5 ? 2 : 1;
                for (var v = 0; v < voices; v++)
                {
                    var beats = v == 0 ? trackList[t].Bars[b] : [];
                    o.Write(beats.Length);
                    foreach (var beat in beats)
                        WriteBeat(o, major, beat);
                }
                if (major >= 5 && (b < bars.Length - 1 || t < tracks - 1))
                    o.Write((byte)0);
            }
        }
        return ((MemoryStream)o.BaseStream).ToArray();
    }

    private static void WriteTrack(BinaryWriter o, int major, Track track, bool last)
    {
        if (major >= 5)
            o.Write((byte)0);
        o.Write((byte)(track.Percussion ? 0x01 : 0x00));
        o.Write((byte)track.Name.Length);
        o.Write(Encoding.Latin1.GetBytes(track.Name.PadRight(40, '\0')));
        o.Write(track.Tuning.Length);
        for (var i = 0; i < 7; i++)
            o.Write(i < track.Tuning.Length ? track.Tuning[i] : -1);
        o.Write([1, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 24, 0, 0, 0, 0, 0, 0, 0, 255, 0, 0, 0]);
        if (major >= 5)
        {
            // Flags, accentuation and bank; the sound engine's settings; after the last track, two blanks.
            o.Write(new byte[4 + 25 + 12 + 3]);
            if (last)
                o.Write(new byte[2]);
        }
    }

    private static void WriteBeat(BinaryWriter o, int major, Beat beat)
    {
        var rest = beat.Notes.Length == 0;
        o.Write((byte)(rest ? 0x40 : 0x00));
        if (rest)
            o.Write((byte)2);
        o.Write((sbyte)beat.Value);
        var mask = 0;
        foreach (var (s, _) in beat.Notes)
            mask |= 1 << (7 - s);
        o.Write((byte)mask);
        foreach (var (_, fret) in beat.Notes.OrderBy(static n => n.String))
        {
            o.Write((byte)0x20);
            o.Write((byte)1);
            o.Write((byte)fret);
            if (major >= 5)
                o.Write((byte)0);
        }
        if (major >= 5)
            o.Write((short)0);
    }

    private static void IntByteString(BinaryWriter o, string text)
    {
        var bytes = Encoding.Latin1.GetBytes(text);
        o.Write(bytes.Length + 1);
        o.Write((byte)bytes.Length);
        o.Write(bytes);
    }
}

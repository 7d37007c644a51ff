using System.Buffers.Binary;
using System.Text;

namespace Fretline.Tests.Support;

/// <summary>Writes the version 6 container for tests: a file system of 4096-byte sectors holding "score.gpif", compressed (as literal runs) or not.</summary>
public static class GpxBytes
{
    private const int Sector = 0x1000;

    /// <summary>The container of one score document.</summary>
    public static byte[] Container(byte[] score, bool compressed)
    {
        var sectors = (score.Length + Sector - 1) / Sector;
        // Sector 0 is the header, sector 1 the file's entry, the data from sector 2.
        var files = new byte[(2 + sectors) * Sector];
        var entry = files.AsSpan(Sector);
        BinaryPrimitives.WriteInt32LittleEndian(entry, 2);
        Encoding.ASCII.GetBytes("score.gpif").CopyTo(entry[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(entry[0x8C..], score.Length);
        for (var i = 0; i < sectors; i++)
            BinaryPrimitives.WriteInt32LittleEndian(entry[(0x94 + 4 * i)..], 2 + i);
        score.CopyTo(files, 2 * Sector);
        byte[] plain = [.. "BCFS"u8, .. files];
        return compressed ? Compress(plain) : plain;
    }

    /// <summary>The compressed form of bytes, as runs of three literal bytes.</summary>
    public static byte[] Compress(byte[] bytes)
    {
        var bits = new List<bool>();
        void Put(int value, int count, bool lowFirst)
        {
            for (var i = 0; i < count; i++)
                bits.Add(((value >> (lowFirst ? i : count - 1 - i)) & 1) == 1);
        }
        for (var at = 0; at < bytes.Length; at += 3)
        {
            var run = Math.Min(3, bytes.Length - at);
            Put(0, 1, false);
            Put(run, 2, true);
            for (var i = 0; i < run; i++)
                Put(bytes[at + i], 8, false);
        }
        var output = new byte[8 + (bits.Count + 7) / 8];
        "BCFZ"u8.CopyTo(output);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(4), bytes.Length);
        for (var i = 0; i < bits.Count; i++)
        {
            if (bits[i])
                output[8 + i / 8] |= (byte)(0x80 >> (i % 8));
        }
        return output;
    }
}

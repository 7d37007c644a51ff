/*
 * Builds a mono WAV file in one array and writes it in a single call: the header helper allocates
 * 44 bytes plus room for the data, and each writer fills in its little-endian samples from byte 44
 * on.
 */
using System.Buffers.Binary;

namespace Fretline.Bench.Pitch;

/// <summary>Writes mono WAV files for the peer detector.</summary>
public static class WavWriter
{
    /// <summary>Writes 32-bit float mono samples.</summary>
    public static void WriteFloat(string path, ReadOnlySpan<float> samples, int rate)
    {
        // Format tag 3 is IEEE float, so samples go in unscaled and unclipped.
        var bytes = Header(3, 32, rate, samples.Length * 4);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(44 + 4 * i), samples[i]);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes 16-bit PCM mono samples (clipped to -1..1).</summary>
    public static void WritePcm16(string path, ReadOnlySpan<float> samples, int rate)
    {
        var bytes = Header(1, 16, rate, samples.Length * 2);
        // With a scale of 32768, 0.5 becomes 16384 and -1 becomes -32768, but 1 gives 32768, one
        // past the largest short, hence the clamp before the cast.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 2 * i), (short)Math.Clamp(Math.Round(samples[i] * 32768.0), -32768, 32767));
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] Header(int format, int bits, int rate, int dataBytes)
    {
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size omits its own tag and this field: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second for one channel: 48000 Hz at 16 bits gives 96000.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }
}

using System.Buffers.Binary;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Support;

/// <summary>Builds WAV files chunk by chunk, including the broken and unusual layouts that real recorders write.</summary>
public static class WavBytes
{
    /// <summary>A RIFF/WAVE file of these chunks; the RIFF size is what they add up to.</summary>
    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(static c => c).ToArray();
        var bytes = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        body.CopyTo(bytes, 12);
        return bytes;
    }

    /// <summary>A format chunk; <paramref name="format"/> is 1 for PCM, 3 for float.</summary>
    public static byte[] Format(uint rate, int channels = 1, int bits = 16, int format = 1)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * (ulong)(channels * bits / 8)));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    /// <summary>A chunk whose size field says <paramref name="claimedSize"/> (the body's length unless told), padded to an even length.</summary>
    public static byte[] Chunk(string id, byte[] body, uint? claimedSize = null)
    {
        var bytes = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), claimedSize ?? (uint)body.Length);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>The bytes of samples in -1..1 as the writer stores them, without a header.</summary>
    public static byte[] Samples(WavSampleFormat format, params float[] samples) =>
        WavWriter.Encode(samples, 8000, 1, format)[44..];
}

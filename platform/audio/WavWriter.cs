using System.Buffers.Binary;

namespace Fretline.Platform.Audio;

/// <summary>Writes canonical WAV files (one format chunk, one data chunk) that <see cref="WavFile"/> reads back.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    /// <summary>Writes interleaved samples in -1..1 to a file; integer formats are rounded and clipped.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1, WavSampleFormat format = WavSampleFormat.Float32) =>
        File.WriteAllBytes(path, Encode(interleaved, sampleRate, channels, format));

    /// <summary>The bytes of a WAV file of interleaved samples in -1..1; integer formats are rounded and clipped.</summary>
    /// <remarks>Integers are scaled by 2^15 or 2^23, the inverse of the reader, so a decoded file writes back bit for bit.</remarks>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1, WavSampleFormat format = WavSampleFormat.Float32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int bytesPer = format switch
        {
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            _ => 4,
        };
        int dataBytes = checked(interleaved.Length * bytesPer);
        var bytes = new byte[checked(HeaderBytes + dataBytes)];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], (short)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * bytesPer);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * bytesPer));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], (short)(bytesPer * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        var body = b[HeaderBytes..];
        for (int i = 0; i < interleaved.Length; i++)
        {
            float s = interleaved[i];
            var slot = body.Slice(i * bytesPer, bytesPer);
            switch (format)
            {
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(slot, (short)Math.Clamp(Math.Round(s * 32768.0), -32768, 32767));
                    break;
                case WavSampleFormat.Pcm24:
                    int v = (int)Math.Clamp(Math.Round(s * 8388608.0), -8388608, 8388607);
                    slot[0] = (byte)v;
                    slot[1] = (byte)(v >> 8);
                    slot[2] = (byte)(v >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(slot, s);
                    break;
            }
        }
        return bytes;
    }
}

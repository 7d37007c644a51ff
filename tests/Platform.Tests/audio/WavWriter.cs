/*
 * Converts the samples to little-endian bytes first, because the header states their length, then
 * writes a 44-byte header and the bytes in one forward pass.
 */
using System.Buffers.Binary;

namespace Fretline.Tests.Audio;

/// <summary>Writes small WAV files for the file microphone tests.</summary>
internal static class WavWriter
{
    /// <summary>Writes interleaved samples as 16- or 24-bit PCM or 32-bit float.</summary>
    public static void Write(string path, float[] interleaved, int rate, int channels, int bits, bool isFloat)
    {
        int bytesPer = bits / 8;
        var body = new byte[interleaved.Length * bytesPer];
        for (int i = 0; i < interleaved.Length; i++)
        {
            var slot = body.AsSpan(i * bytesPer, bytesPer);
            float s = interleaved[i];
            // Floats keep values past full scale; integers are clamped, so 1.0 becomes 32767, not
            // an overflowing 32768.
            if (isFloat)
                BinaryPrimitives.WriteSingleLittleEndian(slot, s);
            else if (bits == 16)
                BinaryPrimitives.WriteInt16LittleEndian(slot, (short)Math.Clamp(Math.Round(s * 32768), -32768, 32767));
            else
            {
                // The low three bytes of the two's complement value are stored lowest first: -1.0
                // gives -8388608, bytes 00 00 80.
                int v = (int)Math.Clamp(Math.Round(s * 8388608), -8388608, 8388607);
                slot[0] = (byte)v;
                slot[1] = (byte)(v >> 8);
                slot[2] = (byte)(v >> 16);
            }
        }
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 for WAVE, 24 for the format chunk and 8 for the data
        // header, plus the body.
        w.Write(36 + body.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)(isFloat ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(body.Length);
        w.Write(body);
    }
}

/*
 * Encodes the samples into one byte block first, so its length is known when the header, which
 * states sizes ahead of the data, is written in a single forward pass.
 */
using System.Buffers.Binary;

namespace Fretline.Tests;

/// <summary>Writes mono WAV files for the game to read, as 16-bit PCM or 32-bit float.</summary>
internal static class TestWav
{
    public static string Write(string path, float[] samples, int rate, bool asFloat)
    {
        var bytesPerSample = asFloat ? 4 : 2;
        var body = new byte[samples.Length * bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            // Floats are stored as they are; PCM is scaled by 32767 and clamped before the cast,
            // so 1.5 becomes 32767 and does not wrap.
            if (asFloat)
                BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), samples[i]);
            else
                BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f));
        }
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The 36 bytes are 4 for "WAVE", 24 for the format chunk and 8 for the data chunk's
        // header.
        w.Write(36 + body.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)(asFloat ? 3 : 1));
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * bytesPerSample);
        w.Write((short)bytesPerSample);
        w.Write((short)(bytesPerSample * 8));
        w.Write("data"u8);
        w.Write(body.Length);
        w.Write(body);
        return path;
    }
}

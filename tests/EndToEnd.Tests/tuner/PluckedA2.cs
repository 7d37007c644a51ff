using System.Buffers.Binary;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Tuner;

/// <summary>A plucked A string (110 Hz, or another pitch) made in the test, as a float WAV for --mic-file or as raw samples for SDL's disk driver.</summary>
internal static class PluckedA2
{
    public const int Rate = Plucks.Rate;

    /// <summary>Mono samples of one pluck of the pitch in Hz after another, one per second, for the given seconds.</summary>
    public static float[] Samples(int seconds, float hz = 110f) => Plucks.Samples("A2", hz, seconds);

    /// <summary>Writes a mono 32-bit float WAV file.</summary>
    public static string WriteWav(string path, int seconds, float hz = 110f) => Plucks.WriteWav(path, "A2", hz, seconds);

    /// <summary>Writes headerless little-endian floats, mono, at 48 kHz.</summary>
    public static string WriteRaw(string path, int seconds)
    {
        File.WriteAllBytes(path, Raw(Samples(seconds)));
        return path;
    }

    private static byte[] Raw(float[] samples)
    {
        var bytes = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), samples[i]);
        return bytes;
    }
}

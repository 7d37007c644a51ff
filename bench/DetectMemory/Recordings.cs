using System.Buffers.Binary;
using Fretline.Platform.Audio;

namespace Fretline.Bench.DetectMemory;

/// <summary>The files the bench measures with, written once into a scratch folder.</summary>
public static class Recordings
{
    private const int Rate = 44100;

    /// <summary>A mono 16-bit recording of plucked notes over light noise, one a second across the guitar's range, <paramref name="minutes"/> long.</summary>
    public static string Plucks(string folder, int minutes)
    {
        string path = Path.Combine(folder, $"plucks-{minutes}min.wav");
        long frames = (long)minutes * 60 * Rate;
        if (File.Exists(path) && new FileInfo(path).Length == 44 + frames * 2)
            return path;
        var notes = new float[24][];
        for (int n = 0; n < notes.Length; n++)
        {
            var clip = AudioClip.PluckedString("pluck", 82.41f * MathF.Pow(2, n / 12f), 1, Rate);
            notes[n] = new float[clip.Samples];
            clip.GetData(notes[n], 0);
        }
        var random = new Random(7);
        var second = new float[Rate];
        using var writer = new WavWriter(File.Create(path), Rate, 1, WavSampleFormat.Pcm16);
        for (long s = 0; s < frames / Rate; s++)
        {
            var note = notes[(int)(s * 7 % notes.Length)];
            for (int i = 0; i < Rate; i++)
                second[i] = 0.6f * (i < note.Length ? note[i] : 0) + 0.003f * (float)(random.NextDouble() * 2 - 1);
            writer.Write(second);
        }
        return path;
    }

    /// <summary>An 88 KB file whose header claims a sample rate of 1 GHz.</summary>
    public static string ClaimsGigahertz(string folder)
    {
        string path = Path.Combine(folder, "claims-1ghz.wav");
        var bytes = WavWriter.Encode(new float[44000], Rate, 1, WavSampleFormat.Pcm16);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 1_000_000_000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 2_000_000_000);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

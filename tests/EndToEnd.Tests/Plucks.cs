using Fretline.Platform.Audio;

namespace Fretline.Tests;

/// <summary>Plucked strings made in the test: one pluck a second, as mono samples or a 32-bit float WAV.</summary>
internal static class Plucks
{
    public const int Rate = 48000;

    /// <summary>Mono samples of one pluck of the note after another, one per second, for the given seconds.</summary>
    public static float[] Samples(string name, float hz, int seconds)
    {
        var pluck = AudioClip.PluckedString(name, hz, 1f, Rate);
        var one = new float[pluck.Samples];
        pluck.GetData(one, 0);
        var all = new float[one.Length * seconds];
        for (var i = 0; i < seconds; i++)
            one.CopyTo(all, i * one.Length);
        return all;
    }

    /// <summary>A plucked note that rings for a whole second, as a steel string does: eight partials, each higher one dying away faster, struck again every second.</summary>
    public static float[] Ringing(float hz, int seconds)
    {
        var all = new float[Rate * seconds];
        for (var i = 0; i < all.Length; i++)
        {
            var t = (double)(i % Rate) / Rate;
            var v = 0.0;
            for (var h = 1; h <= 8; h++)
                v += 0.5 / h * Math.Exp(-(1 + 0.5 * h) * t) * Math.Sin(2 * Math.PI * hz * h * t + h);
            all[i] = (float)(v * Math.Min(1, t / 0.005));
        }
        return all;
    }

    /// <summary>Writes a ringing note as a mono 32-bit float WAV file.</summary>
    public static string WriteRinging(string path, float hz, int seconds)
    {
        WavWriter.Write(path, Ringing(hz, seconds), Rate);
        return path;
    }

    /// <summary>Writes the plucks as a mono 32-bit float WAV file.</summary>
    public static string WriteWav(string path, string name, float hz, int seconds)
    {
        WavWriter.Write(path, Samples(name, hz, seconds), Rate);
        return path;
    }
}

/*
 * Fills a twelve-second buffer with one synthesized pluck every quarter second, 48 in all, cycling
 * through six pitches, then writes it to the given path and hands that path back.
 */
using Fretline.Platform.Audio;

namespace Fretline.Bench;

/// <summary>A microphone recording made for the bench: open strings plucked one after another, four a second.</summary>
internal static class PluckedNotes
{
    private const int Rate = 48000;
    private static readonly float[] Strings = [110f, 146.83f, 196f, 246.94f, 329.63f, 82.41f];

    public static string Write(string path)
    {
        var samples = new float[Rate * 12];
        var step = Rate / 4;
        for (var k = 0; k * step < samples.Length; k++)
        {
            var pluck = AudioClip.PluckedString("string", Strings[k % Strings.Length], 1f, Rate);
            // Holds 12,000 samples, so each pluck is cut off where the next begins.
            var one = new float[step];
            pluck.GetData(one, 0);
            Array.Copy(one, 0, samples, k * step, Math.Min(step, samples.Length - k * step));
        }
        WavWriter.Write(path, samples, Rate);
        return path;
    }
}

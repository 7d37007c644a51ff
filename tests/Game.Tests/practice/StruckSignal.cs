using Fretline.Game.Practice;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Practice;

/// <summary>Strikes of a sound at known times in a signal made in the test, and the way the game hears it: its newest 100 ms, frame after frame.</summary>
internal static class StruckSignal
{
    public const int Rate = 48000;

    /// <summary>A plucked string of a pitch, a second long.</summary>
    public static float[] Pluck(float hz)
    {
        var clip = AudioClip.PluckedString("pluck", hz, 1f, Rate);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        return samples;
    }

    /// <summary>A steel string that rings on: eight partials, each higher one dying faster, reaching full level in 5 ms.</summary>
    public static float[] Ringing(float hz, double seconds)
    {
        var all = new float[(int)(seconds * Rate)];
        for (var i = 0; i < all.Length; i++)
        {
            var t = (double)i / Rate;
            var v = 0.0;
            for (var h = 1; h <= 8; h++)
                v += 0.4 / h * Math.Exp(-(0.8 + 0.5 * h) * t) * Math.Sin(2 * Math.PI * hz * h * t + h);
            all[i] = (float)(v * Math.Min(1, t / 0.005));
        }
        return all;
    }

    /// <summary>The calibration's own click: a burst of noise.</summary>
    public static float[] Click() => ClickSound.Samples(Rate);

    /// <summary>A signal of the given length with the sound added at each time, each strike cutting off the one before, as a hand on the strings does.</summary>
    public static float[] Strikes(double seconds, IEnumerable<double> times, float[] sound, bool damp = true, float gain = 1)
    {
        var all = new float[(int)(seconds * Rate)];
        foreach (var t in times.Order())
        {
            var at = (int)Math.Round(t * Rate);
            if (damp)
                Array.Clear(all, Math.Min(at, all.Length), all.Length - Math.Min(at, all.Length));
            for (var i = 0; i < sound.Length && at + i < all.Length; i++)
                all[at + i] += sound[i] * gain;
        }
        return all;
    }

    /// <summary>Adds another signal (noise, hum) into a signal.</summary>
    public static float[] Plus(float[] signal, float[] other, float gain)
    {
        for (var i = 0; i < signal.Length && i < other.Length; i++)
            signal[i] += other[i] * gain;
        return signal;
    }

    /// <summary>The onsets a tracker finds in a signal heard as the game hears it: the newest 100 ms at the end of every frame of the given lengths (1/60 s unless told), in seconds of the signal.</summary>
    public static List<Onset> Heard(float[] signal, Func<int, double>? frameSeconds = null)
    {
        var tracker = new OnsetTracker();
        var found = new List<Onset>();
        Span<Onset> buffer = stackalloc Onset[4];
        var block = new float[Rate / 10];
        // Listening starts on a block that is full already, so the room's own start is not heard as a sound.
        var now = 0.1;
        for (var frame = 0; now < (double)signal.Length / Rate; frame++)
        {
            now += frameSeconds?.Invoke(frame) ?? 1.0 / 60;
            var end = Math.Min(signal.Length, (int)Math.Round(now * Rate));
            Array.Clear(block);
            var count = Math.Min(block.Length, end);
            signal.AsSpan(end - count, count).CopyTo(block.AsSpan(block.Length - count));
            var n = tracker.Feed(block, Rate, (double)end / Rate, buffer);
            for (var i = 0; i < n; i++)
                found.Add(buffer[i]);
        }
        return found;
    }
}

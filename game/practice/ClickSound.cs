using Fretline.Platform.Audio;

namespace Fretline.Game.Practice;

/// <summary>The calibration's click: 12 ms of noise dying away fast, with no pitch a detector could name, the same every run.</summary>
public static class ClickSound
{
    /// <summary>The click's length, in seconds.</summary>
    public const double Seconds = 0.012;

    /// <summary>The click's samples at a rate in Hz, at 0.8 of full scale at their loudest.</summary>
    public static float[] Samples(int rate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        var samples = new float[Math.Max(1, (int)(Seconds * rate))];
        // A fixed generator: the click sounds the same in every run and every test.
        uint state = 0x9E3779B9;
        var previous = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2 - 1;
            // The first difference tilts the noise towards the highs, where a click is heard sharply.
            var tilted = (white - previous) / 2;
            previous = white;
            samples[i] = 0.8f * tilted * MathF.Exp(-i / (0.002f * rate));
        }
        return samples;
    }

    /// <summary>The click as a mono clip at a rate in Hz.</summary>
    public static AudioClip Clip(int rate)
    {
        var samples = Samples(rate);
        var clip = AudioClip.Create("Click", samples.Length, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }
}

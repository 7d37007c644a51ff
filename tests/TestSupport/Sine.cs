using Fretline.Platform.Audio;

namespace Fretline.Tests.Support;

/// <summary>A sine of a fixed pitch in Hz at the rate the recording was opened with.</summary>
public sealed class Sine(double hz, int rate, float amplitude = 0.5f) : ISampleSource
{
    private long _n;

    /// <summary>Fills the destination with the next samples.</summary>
    public void Read(Span<float> destination)
    {
        for (var i = 0; i < destination.Length; i++, _n++)
            destination[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * _n / rate);
    }

    /// <summary>The first samples of a sine, as an array.</summary>
    public static float[] Samples(double hz, int rate, int count, float amplitude = 0.5f)
    {
        var samples = new float[count];
        new Sine(hz, rate, amplitude).Read(samples);
        return samples;
    }
}

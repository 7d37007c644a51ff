using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

/// <summary>A sine of a fixed pitch at the rate the recording was opened with.</summary>
internal sealed class SineSource(double hz, int rate, float amplitude = 0.5f) : ISampleSource
{
    private long _n;

    public void Read(Span<float> destination)
    {
        for (int i = 0; i < destination.Length; i++, _n++)
            destination[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * _n / rate);
    }
}

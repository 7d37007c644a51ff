using Fretline.Platform.Audio;

namespace Fretline.Tests.Analyser;

/// <summary>A recorded signal played over and over into a virtual microphone.</summary>
internal sealed class LoopedSamples(float[] samples) : ISampleSource
{
    private int _at;

    public void Read(Span<float> destination)
    {
        for (var i = 0; i < destination.Length; i++)
        {
            destination[i] = samples.Length == 0 ? 0 : samples[_at];
            _at = samples.Length == 0 ? 0 : (_at + 1) % samples.Length;
        }
    }
}

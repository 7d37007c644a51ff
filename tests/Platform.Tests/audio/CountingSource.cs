using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

/// <summary>Sample n is <see cref="ValueOf"/>(n), so a test can tell exactly which recorded samples it got back.</summary>
internal sealed class CountingSource : ISampleSource
{
    private long _n;

    public static float ValueOf(long n) => (n % 10000) / 10000f;

    public void Read(Span<float> destination)
    {
        for (int i = 0; i < destination.Length; i++, _n++)
            destination[i] = ValueOf(_n);
    }
}

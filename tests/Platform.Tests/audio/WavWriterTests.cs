using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

public class WavWriterTests
{
    // Values on each format's grid, the extremes and one past full scale, which integer formats clip.
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1f / 32768)]
    [InlineData(WavSampleFormat.Pcm24, 1f / 8388608)]
    [InlineData(WavSampleFormat.Float32, 0f)]
    public void What_it_writes_reads_back_sample_for_sample(WavSampleFormat format, float quantum)
    {
        float[] samples = [0, 0.25f, -0.25f, 3 * quantum, -1, 1 - quantum, 0.5f, -0.5f];
        var wav = WavFile.Decode(WavWriter.Encode(samples, 22050, 2, format));

        Assert.Equal((22050, 2, 4), (wav.SampleRate, wav.Channels, wav.Frames));
        Assert.Equal(samples, wav.Samples);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 32767f / 32768)]
    [InlineData(WavSampleFormat.Pcm24, 8388607f / 8388608)]
    public void Integer_formats_clip_at_full_scale(WavSampleFormat format, float top)
    {
        var wav = WavFile.Decode(WavWriter.Encode([1.5f, 1f, -1.5f], 8000, 1, format));
        Assert.Equal([top, top, -1f], wav.Samples);
    }
}

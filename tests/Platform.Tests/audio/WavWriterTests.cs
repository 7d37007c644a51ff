/*
 * Checks WavWriter by decoding its output with WavFile and comparing samples exactly. Encode
 * covers whole arrays in memory; the last test writes block by block through ForwardOnly, a stream
 * that refuses to seek.
 */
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
        // 1 - quantum is the highest value an integer format holds, 32767 / 32768 in 16 bits; with
        // a quantum of 0 it is 1 itself. Eight samples in two channels make the 4 frames expected
        // below.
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
        // Both 1.5 and 1 land on the top step, while -1.5 stops at -1, since the negative side
        // reaches one step further.
        Assert.Equal([top, top, -1f], wav.Samples);
    }

    [Fact]
    public void Written_in_blocks_to_a_stream_that_cannot_seek_it_leaves_the_sizes_open_and_reads_back_whole()
    {
        var samples = Sine.Samples(440, 8000, 50_000);
        var target = new MemoryStream();
        using (var writer = new WavWriter(new ForwardOnly(target), 8000, 1, WavSampleFormat.Pcm16))
        {
            writer.Write(samples.AsSpan(0, 123));
            writer.Write(samples.AsSpan(123));
        }
        var bytes = target.ToArray();

        // Bytes 40 to 43 hold the data chunk's size. It can't be filled in afterwards without
        // seeking, so it stays at the maximum, and the decoder must take the data up to the end.
        Assert.Equal(0xFFFFFFFF, BitConverter.ToUInt32(bytes, 40));
        Assert.Equal(WavFile.Decode(WavWriter.Encode(samples, 8000, 1, WavSampleFormat.Pcm16)).Samples, WavFile.Decode(bytes).Samples);
    }

    /// <summary>
    /// Passes writes on and throws on anything that needs a position or length, so a writer that
    /// relies on those fails the test. Disposing it leaves the inner stream alone.
    /// </summary>
    private sealed class ForwardOnly(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}

/*
 * Checks AudioClip as a ring of sample frames: data written at an offset wraps past the end, and
 * reads wrap the same way. Further tests cover the clip's shape, the arguments it refuses, and the
 * pitch and decay of the plucked string it can synthesize.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 10, 0, 10)] // the whole clip
    [InlineData(1, 10, 3, 4)] // a slice in the middle
    [InlineData(1, 10, 8, 5)] // runs past the end and wraps to the start
    [InlineData(2, 6, 4, 6)] // stereo frames, wrapping
    [InlineData(1, 4, 1, 4)] // exactly the clip's length from an offset
    public void Data_written_is_read_back_at_the_same_frames(int channels, int frames, int offset, int count)
    {
        var clip = AudioClip.Create("c", frames, channels, 8000);
        // Distinct values, none of them zero, so a misplaced or unwritten sample shows up.
        var written = Enumerable.Range(1, count * channels).Select(i => i / 100f).ToArray();
        clip.SetData(written, offset);

        var read = new float[written.Length];
        clip.GetData(read, offset);
        Assert.Equal(written, read);

        // The samples sit at their frames: frame offset+k (mod length) holds sample k.
        var all = new float[frames * channels];
        // Reading from frame 0 checks the real places, which a matching error in SetData and
        // GetData would hide. With 10 mono frames, offset 8 and 5 samples, they land on frames 8,
        // 9, 0, 1 and 2.
        clip.GetData(all, 0);
        for (int k = 0; k < written.Length; k++)
            Assert.Equal(written[k], all[(offset * channels + k) % all.Length]);
    }

    [Fact]
    public void Writing_more_than_the_clip_holds_keeps_the_newest_samples()
    {
        var clip = AudioClip.Create("c", 4, 1, 8000);
        clip.SetData([1, 2, 3, 4, 5, 6], 0);
        var all = new float[4];
        clip.GetData(all, 0);
        // Samples 5 and 6 wrapped onto frames 0 and 1, overwriting 1 and 2.
        Assert.Equal([5, 6, 3, 4], all);
    }

    [Fact]
    public void Shape_and_log_name()
    {
        var clip = AudioClip.Create("E2 string", 4410, 2, 44100);
        Assert.Equal(("E2 string", 44100, 2, 4410), (clip.Name, clip.Frequency, clip.Channels, clip.Samples));
        // 4410 frames at 44100 Hz last 0.1 s; the second channel does not lengthen the clip.
        Assert.Equal(0.1f, clip.Length, 6);
        Assert.Equal("E2 string (AudioClip)", clip.ToString());
    }

    [Theory]
    [InlineData(0, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 1, 0)]
    public void Impossible_shapes_are_refused(int frames, int channels, int rate)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", frames, channels, rate));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void A_negative_offset_is_refused()
    {
        var clip = AudioClip.Create("c", 4, 1, 8000);
        // Only offsets past the end wrap; a negative one throws for reading and writing alike.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetData(new float[1], -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData(new float[1], -1));
    }

    [Theory]
    [InlineData(82.41f, 48000)]
    [InlineData(110f, 44100)]
    [InlineData(196f, 48000)]
    [InlineData(329.63f, 22050)]
    public void A_plucked_string_sounds_at_its_pitch_and_dies_away(float hz, int rate)
    {
        var clip = AudioClip.PluckedString("s", hz, 2f, rate);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);

        Assert.Equal((1, rate, 2 * rate), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.All(data, s => Assert.InRange(s, -0.8001f, 0.8001f));
        // Measured over a quarter second after the first 0.1 s. The search from 0.7 to 1.4 times
        // the pitch leaves out the octaves at half and double, which autocorrelation could mistake
        // for it.
        double measured = Autocorrelation.Hz(data.AsSpan(rate / 10, rate / 4), rate, hz * 0.7, hz * 1.4);
        // 0.3 percent is about 5 cents.
        Assert.InRange(measured, hz * 0.997, hz * 1.003);
        float early = Signal.Rms(data.AsSpan(0, rate / 10));
        // The tenth of a second from 1.5 s on must have less than a tenth of the level of the
        // first one.
        float late = Signal.Rms(data.AsSpan(rate * 3 / 2, rate / 10));
        Assert.True(late < early / 10, $"early {early}, late {late}");
        // The last sample is exactly zero, so the sound does not end in a step.
        Assert.Equal(0f, data[^1]);
    }
}

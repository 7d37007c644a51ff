/*
 * Checks AudioSource.GetSpectrumData with sines of known pitch and level. Playing builds a world
 * with one looping source, runs it for half a second and returns both; a test then has the source
 * fill an array and Peak finds the strongest bin. The caller owns the world and disposes it after
 * its last read of the source. Other tests cover silence, refused arguments and allocation.
 */
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Audio;

[Collection(MeasuredAlone.Name)]
public class SpectrumTests
{
    private const int Bins = 8192;
    /// <summary>
    /// The bins divide 0 to 24,000 Hz evenly, so one is 24000 / 8192 = 2.93 Hz wide and bin 150
    /// stands at 439.45 Hz.
    /// </summary>
    private const double BinHz = 48000.0 / 2 / Bins;

    /// <summary>A scene whose one source loops a sine at the output rate; the source plays once the first frame ran.</summary>
    private static (TestWorld World, AudioSource Source) Playing(double hz, float amplitude = 0.5f)
    {
        // The scene callback assigns this, so it holds a source only once that callback has run;
        // null! quiets the compiler, which can't see that.
        AudioSource source = null!;
        var world = new TestWorld(() =>
        {
            source = new GameObject("Source").AddComponent<AudioSource>();
            // Two seconds outlast the half second played before a spectrum is read, so the loop's
            // seam stays out of it. A bin-centred 439.45 Hz makes 878.9 cycles per clip and would
            // jump there.
            var clip = AudioClip.Create("sine", 48000 * 2, 1, 48000);
            clip.SetData(Sine.Samples(hz, 48000, clip.Samples, amplitude), 0);
            source.Clip = clip;
            source.Loop = true;
            source.ToSpeakers = false;
            source.Play();
        });
        world.Step(30); // half a second: the history holds far more than 16,384 samples
        return (world, source);
    }

    private static int Peak(float[] spectrum)
    {
        var best = 0;
        for (var k = 1; k < spectrum.Length; k++)
        {
            // The strict comparison gives a tie to the lowest bin, and an array of zeros gives 0.
            if (spectrum[k] > spectrum[best])
                best = k;
        }
        return best;
    }

    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Triangle)]
    [InlineData(FftWindow.Hamming)]
    [InlineData(FftWindow.Hann)]
    [InlineData(FftWindow.Blackman)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void A_sine_on_a_bin_reads_its_amplitude_there_under_every_window(FftWindow window)
    {
        // On a bin the sine fits the 16,384-sample window in exactly 150 cycles, so even the
        // rectangular window leaks nothing. The tolerance below is 1% of the amplitude.
        var (world, source) = Playing(150 * BinHz, 0.4f);
        using var _ = world;
        var spectrum = new float[Bins];
        source.GetSpectrumData(spectrum, 0, window);
        Assert.Equal(150, Peak(spectrum));
        Assert.Equal(0.4f, spectrum[150], 0.004f);
    }

    [Theory]
    [InlineData(82.41, FftWindow.BlackmanHarris)]
    [InlineData(440.0, FftWindow.Hann)]
    [InlineData(1318.5, FftWindow.Rectangular)]
    [InlineData(5000.0, FftWindow.Blackman)]
    public void The_peak_of_a_sine_between_bins_is_the_nearest_bin(double hz, FftWindow window)
    {
        var (world, source) = Playing(hz);
        using var _ = world;
        var spectrum = new float[Bins];
        source.GetSpectrumData(spectrum, 1, window);
        // 440 / 2.93 = 150.19 expects bin 150, and 5000 / 2.93 = 1706.67 expects 1707. Reading
        // channel 1 also shows that the mono clip reaches the second channel.
        Assert.Equal((int)Math.Round(hz / BinHz), Peak(spectrum));
    }

    [Theory]
    [InlineData(FftWindow.Rectangular, 1e-3, 1)]
    [InlineData(FftWindow.Hamming, 1e-4, 1e-2)]
    [InlineData(FftWindow.Hann, 0, 1e-4)]
    [InlineData(FftWindow.BlackmanHarris, 0, 1e-5)]
    public void The_window_decides_how_far_a_sine_between_bins_leaks(FftWindow window, double atLeast, double below)
    {
        // Half a bin off: the worst case for leakage. Forty bins away is far outside every main lobe.
        var (world, source) = Playing(300.5 * BinHz);
        using var _ = world;
        var spectrum = new float[Bins];
        source.GetSpectrumData(spectrum, 0, window);
        // Dividing by the peak cancels the sine's level. Rectangular leakage falls with distance:
        // 0.5 / 39.5 gives about 0.013 here, inside its range of 0.001 to 1.
        var far = spectrum[340] / spectrum[Peak(spectrum)];
        Assert.InRange(far, atLeast, below);
    }

    [Fact]
    public void Silence_a_stopped_source_and_a_source_outside_a_scene_give_zeros()
    {
        var (world, source) = Playing(440);
        using var _ = world;
        source.Stop();
        world.Step(30);
        var spectrum = new float[1024];
        // Ones beforehand make a call that leaves the array untouched fail.
        Array.Fill(spectrum, 1f);
        source.GetSpectrumData(spectrum, 0, FftWindow.Hann);
        Assert.All(spectrum, v => Assert.Equal(0f, v));

        var loose = new AudioSource();
        Array.Fill(spectrum, 1f);
        loose.GetSpectrumData(spectrum, 0, FftWindow.Hann);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(32)]
    [InlineData(100)]
    [InlineData(32768)]
    public void A_length_outside_the_powers_of_two_from_64_to_16384_is_refused(int length)
    {
        var (world, source) = Playing(440);
        using var _ = world;
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[length], 0, FftWindow.Hann));
    }

    [Fact]
    public void A_channel_or_window_that_does_not_exist_is_refused()
    {
        var (world, source) = Playing(440);
        using var _ = world;
        // Channels 0 and 1 are read in the tests above, so 2 is the first one missing.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.GetSpectrumData(new float[64], 2, FftWindow.Hann));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.GetSpectrumData(new float[64], 0, (FftWindow)9));
    }

    [Fact]
    public void After_the_first_call_the_8192_bin_spectrum_allocates_nothing_even_when_the_window_changes()
    {
        var (world, source) = Playing(440);
        using var _ = world;
        var spectrum = new float[Bins];
        // This call may allocate; only those inside the lambda are counted.
        source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Ten calls take the window values 0 to 5, then 0 to 3, so each call has another
            // window than the one before.
            for (var i = 0; i < 10; i++)
                source.GetSpectrumData(spectrum, 0, (FftWindow)(i % 6));
        }));
    }
}

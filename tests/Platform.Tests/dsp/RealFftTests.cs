/*
 * Checks RealFft against a slow direct Fourier sum, against a cosine whose spectrum is known, and
 * for its treatment of short outputs, short inputs and bad lengths. Forward gives real and
 * imaginary parts, Magnitudes their length with an optional scale, and both must agree with the
 * same reference.
 */
using Fretline.Platform.Dsp;

namespace Fretline.Tests.Dsp;

/// <summary>
/// AllocationTests is in this collection too, so xUnit does not run the two classes in parallel
/// with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class RealFftTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(64)]
    [InlineData(1024)]
    [InlineData(4096)]
    public void Every_bin_agrees_with_a_direct_sum_in_double_precision(int size)
    {
        // Seeding with the size gives the same samples on each run, so a failure can be repeated.
        var random = new Random(size);
        var input = new float[size];
        for (var i = 0; i < size; i++)
            input[i] = (float)(random.NextDouble() * 2 - 1);
        var fft = new RealFft(size);
        var re = new float[fft.BinCount];
        var im = new float[fft.BinCount];
        fft.Forward(input, re, im);
        var magnitudes = new float[fft.BinCount];
        fft.Magnitudes(input, magnitudes);

        // The sums grow with the number of samples, and so does the allowed error: 0.00004 for 4
        // samples, about 0.041 for 4096.
        var tolerance = 1e-5 * size;
        for (var k = 0; k < fft.BinCount; k++)
        {
            double sumRe = 0, sumIm = 0;
            for (var i = 0; i < size; i++)
            {
                var angle = -2 * Math.PI * k * (long)i / size;
                sumRe += input[i] * Math.Cos(angle);
                sumIm += input[i] * Math.Sin(angle);
            }
            Assert.InRange(re[k], sumRe - tolerance, sumRe + tolerance);
            Assert.InRange(im[k], sumIm - tolerance, sumIm + tolerance);
            var magnitude = Math.Sqrt(sumRe * sumRe + sumIm * sumIm);
            Assert.InRange(magnitudes[k], magnitude - tolerance, magnitude + tolerance);
        }
    }

    [Fact]
    public void A_cosine_on_a_bin_lands_in_that_bin_alone_and_a_scale_applies_to_every_magnitude()
    {
        // Exactly 300 whole cycles fit in the 16384 samples, so nothing leaks into neighbouring
        // bins; a fractional count would spread over many.
        const int size = 16384, bin = 300;
        var input = new float[size];
        for (var i = 0; i < size; i++)
            input[i] = 0.25f * MathF.Cos(2 * MathF.PI * bin * i / size);
        var magnitudes = new float[size / 2];
        // A cosine of amplitude A on a bin has magnitude A * size / 2, here 0.25 * 8192 = 2048;
        // the scale 2 / size turns that back into 0.25.
        new RealFft(size).Magnitudes(input, magnitudes, 2f / size);
        Assert.Equal(0.25f, magnitudes[bin], 1e-4f);
        for (var k = 0; k < magnitudes.Length; k++)
        {
            if (k != bin)
                Assert.True(magnitudes[k] < 1e-4f, $"bin {k} holds {magnitudes[k]}");
        }
    }

    [Fact]
    public void A_shorter_output_gets_only_its_first_bins_and_a_transform_allocates_nothing()
    {
        var fft = new RealFft(2048);
        var input = Sine.Samples(1000, 48000, 2048);
        var all = new float[fft.BinCount];
        var first = new float[100];
        fft.Magnitudes(input, all);
        fft.Magnitudes(input, first);
        // Compared without tolerance: a shorter output may only cut the result off, not change how
        // a bin is computed.
        Assert.Equal(all.AsSpan(0, 100).ToArray(), first);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 10; i++)
                fft.Magnitudes(input, all);
        }));
    }

    /// <summary>
    /// 2 is a power of two but too short, 1000 is long enough but no power of two; 0 and -8 fail on
    /// both counts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(1000)]
    [InlineData(-8)]
    public void A_length_that_is_not_a_power_of_two_of_at_least_4_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RealFft(size));

    [Fact]
    public void Too_few_samples_are_refused()
    {
        var fft = new RealFft(64);
        // Only the input is too short here: 33 outputs are the 64 / 2 + 1 bins of a real transform
        // of 64 samples.
        Assert.Throws<ArgumentException>(() => fft.Magnitudes(new float[32], new float[33]));
    }
}

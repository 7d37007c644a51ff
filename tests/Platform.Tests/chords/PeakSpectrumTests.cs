using Fretline.Platform.Chords;

namespace Fretline.Tests.Platform.Chords;

public class PeakSpectrumTests
{
    [Theory]
    [InlineData(48000, 82.41, 0.2)]
    [InlineData(48000, 1046.5, 0.01)]
    [InlineData(44100, 329.63, 0.05)]
    [InlineData(22050, 2500.0, 0.3)]
    public void A_steady_sine_reads_as_one_peak_at_its_frequency_and_amplitude(int rate, double hz, float amplitude)
    {
        var spectrum = new PeakSpectrum(rate, 4096, 3000);
        spectrum.Analyse(Sine.Samples(hz, rate, 4096, amplitude), 0.1);
        var peaks = spectrum.Peaks;
        Assert.Equal(1, peaks.Count);
        Assert.InRange(peaks.Hz[0], hz - 0.1 * spectrum.BinHz, hz + 0.1 * spectrum.BinHz);
        Assert.InRange(20 * Math.Log10(peaks.Amplitude[0] / amplitude), -1.0, 1.0);
    }

    [Fact]
    public void Steady_hum_leaves_no_peaks_while_a_partial_struck_on_one_of_its_lines_keeps_its_own()
    {
        const int rate = 48000, block = 800;
        var hum = MainsHum.Generate(3 * rate, rate, 50, drift: 0.2);
        double rms = Math.Sqrt(hum.Average(v => (double)v * v));
        var x = hum.Select(v => (float)(v * 0.02 / rms)).ToArray();
        // At 2 s a string starts on the 100 Hz line, 6 dB above the hum there (whose 2nd harmonic is its strongest).
        var partial = Sine.Samples(100.3, rate, rate, 0.04f);
        for (int i = 0; i < rate; i++)
            x[2 * rate + i] += partial[i];
        var spectrum = new PeakSpectrum(rate, 4096, 3000);
        int heardHum = 0;
        float onLine = 0;
        for (int end = 4096; end <= x.Length; end += block)
        {
            double time = (double)end / rate;
            spectrum.Analyse(x.AsSpan(0, end), time);
            if (time is > 1.0 and < 2.0)
                heardHum += spectrum.Peaks.Count;
            if (time is > 2.1 and < 2.3)
                onLine = Math.Max(onLine, spectrum.Peaks.Count > 0 ? spectrum.Peaks.Amplitude[0] : 0);
        }
        Assert.Equal(0, heardHum);
        // It shares the line's power with the hum, and the hum is taken out with a margin for its drift.
        Assert.InRange(20 * Math.Log10(onLine / 0.04), -6.0, 1.0);
    }
}

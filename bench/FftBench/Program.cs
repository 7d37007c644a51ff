/*
 * Runs every FFT candidate over one signal and window, prints a Markdown row for each, then
 * reports the cost of the engine's whole spectrum call. The reference is a slow direct sum,
 * computed once and outside the timing.
 */
using Fretline.Bench.Fft;

// The analyser's spectrum: 8,192 magnitudes from 0 Hz to half the rate, taken from the newest 16,384 samples.
const int size = 16384;
var signal = Signals.Guitarlike(size, 48000);
var window = Signals.BlackmanHarris(size);
var candidates = new IFftCandidate[]
{
    new OwnFft(size),
    new NWavesFft(size),
    new MathNetFft(size),
    new FftSharpFft(size),
};
Console.WriteLine($"# Real forward FFT of {size} samples (Blackman-Harris window), {size / 2} magnitudes\n");
var reference = Signals.ReferenceMagnitudes(signal, window);
Console.WriteLine("| FFT | median µs | 99th percentile µs | bytes allocated per call | at 5 per second, ms of each second | largest error / peak |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|");
foreach (var c in candidates)
{
    var r = Measure.Run(c, signal, window, reference);
    // Five calls a second at a median of 200 µs make 5 * 200 / 1000 = 1.000 ms of each second.
    Console.WriteLine($"| {c.Name} | {r.MedianMicroseconds:0.0} | {r.P99Microseconds:0.0} | {r.BytesPerCall:0.##} | {5 * r.MedianMicroseconds / 1000:0.000} | {r.LargestError:0.0e+0} |");
}
Console.WriteLine();
SpectrumCost.Report();

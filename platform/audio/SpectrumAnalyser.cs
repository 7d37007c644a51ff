using System.Numerics;
using Fretline.Platform.Dsp;

namespace Fretline.Platform.Audio;

/// <summary>
/// The magnitude spectrum of a block of samples twice as long as the spectrum: windowed, transformed and scaled so
/// that a steady sine of amplitude A centred on a bin reads A there (and a constant reads its value at 0 Hz).
/// Its buffers are made once for one size.
/// </summary>
internal sealed class SpectrumAnalyser
{
    /// <summary>The fewest magnitudes a spectrum has.</summary>
    public const int MinBins = 64;

    private readonly RealFft _fft;
    private readonly float[] _coefficients;
    private FftWindow? _window;
    private float _scale;

    public SpectrumAnalyser(int bins)
    {
        if (bins < MinBins || !BitOperations.IsPow2(bins))
            throw new ArgumentOutOfRangeException(nameof(bins), bins, $"A spectrum has a power of two of at least {MinBins} magnitudes.");
        _fft = new RealFft(2 * bins);
        Samples = new float[2 * bins];
        _coefficients = new float[2 * bins];
    }

    /// <summary>Number of magnitudes, from 0 Hz up to just below half the sample rate.</summary>
    public int Bins => Samples.Length / 2;

    /// <summary>The block to analyse, oldest first; <see cref="Compute"/> windows it in place.</summary>
    public float[] Samples { get; }

    /// <summary>Windows the block and writes its magnitudes into the output, which holds <see cref="Bins"/> values.</summary>
    public void Compute(FftWindow window, Span<float> magnitudes)
    {
        if (_window != window)
            Prepare(window);
        var samples = Samples;
        var coefficients = _coefficients;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= coefficients[i];
        _fft.Magnitudes(samples, magnitudes[..Bins], _scale);
        // Every other bin gathers a sine from both halves of the transform; 0 Hz has only one.
        magnitudes[0] *= 0.5f;
    }

    private void Prepare(FftWindow window)
    {
        FftWindows.Fill(window, _coefficients);
        double sum = 0;
        foreach (var c in _coefficients)
            sum += c;
        _scale = (float)(2 / sum);
        _window = window;
    }
}

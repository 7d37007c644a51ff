/*
 * Puts four FFT implementations behind IFftCandidate, so that Measure can time them through one
 * call. Each adapter makes its transform or work buffers once, for one size, and Magnitudes reuses
 * them; the input must therefore be size samples long. The length of the output array decides how
 * many bins, counted from 0 Hz, are written.
 */
using System.Numerics;
using Fretline.Platform.Dsp;
using MathNet.Numerics.IntegralTransforms;

namespace Fretline.Bench.Fft;

/// <summary>Fretline's own real FFT (platform/dsp).</summary>
internal sealed class OwnFft(int size) : IFftCandidate
{
    private readonly RealFft _fft = new(size);

    public string Name => "Fretline RealFft (float, own)";

    public void Magnitudes(float[] windowed, float[] magnitudes) => _fft.Magnitudes(windowed, magnitudes);
}

/// <summary>NWaves' real FFT in single precision.</summary>
internal sealed class NWavesFft(int size) : IFftCandidate
{
    private readonly NWaves.Transforms.RealFft _fft = new(size);
    /// <summary>
    /// A real input has size / 2 + 1 distinct bins, 8,193 for 16,384 samples; Measure asks for
    /// 8,192, so the bin at half the rate is not read.
    /// </summary>
    private readonly float[] _re = new float[size / 2 + 1];
    private readonly float[] _im = new float[size / 2 + 1];

    public string Name => "NWaves 0.9.6 RealFft (float)";

    public void Magnitudes(float[] windowed, float[] magnitudes)
    {
        _fft.Direct(windowed, _re, _im);
        for (int k = 0; k < magnitudes.Length; k++)
            magnitudes[k] = MathF.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]);
    }
}

/// <summary>Math.NET Numerics' packed real FFT in single precision, managed provider.</summary>
internal sealed class MathNetFft(int size) : IFftCandidate
{
    /// <summary>
    /// The packed result is size / 2 + 1 pairs of real and imaginary parts, two floats more than
    /// the samples.
    /// </summary>
    private readonly float[] _data = new float[size + 2];

    public string Name => "MathNet.Numerics 5.0.0 ForwardReal (float)";

    public void Magnitudes(float[] windowed, float[] magnitudes)
    {
        // The transform overwrites its buffer, so the samples are copied in afresh on each call
        // and the caller's array stays as it was.
        Array.Copy(windowed, _data, windowed.Length);
        Fourier.ForwardReal(_data, size, FourierOptions.NoScaling);
        for (int k = 0; k < magnitudes.Length; k++)
            magnitudes[k] = MathF.Sqrt(_data[2 * k] * _data[2 * k] + _data[2 * k + 1] * _data[2 * k + 1]);
    }
}

/// <summary>FftSharp's in-place complex FFT (double precision; it has no real-input transform that fills a buffer).</summary>
internal sealed class FftSharpFft(int size) : IFftCandidate
{
    private readonly Complex[] _data = new Complex[size];

    public string Name => "FftSharp 2.2.0 Forward (complex double)";

    public void Magnitudes(float[] windowed, float[] magnitudes)
    {
        for (int i = 0; i < windowed.Length; i++)
            _data[i] = new Complex(windowed[i], 0);
        FftSharp.FFT.Forward(_data.AsSpan());
        for (int k = 0; k < magnitudes.Length; k++)
            magnitudes[k] = (float)_data[k].Magnitude;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fretline.Platform.Dsp;

/// <summary>
/// Forward Fourier transform of real signals of one power-of-two length. Tables and scratch are made once,
/// so a transform allocates nothing; one instance is not for use from two threads at once.
/// </summary>
public sealed class RealFft
{
    private readonly int _size;
    private readonly int _half;
    private readonly int[] _reverse;

    // Twiddles of the half-length complex transform, stage by stage: entry h + j is exp(-2πi j / 2h).
    private readonly float[] _twiddleRe;
    private readonly float[] _twiddleIm;

    // exp(-2πi k / size) for k < size / 2, which unfolds the half-length transform into the real one.
    private readonly float[] _splitRe;
    private readonly float[] _splitIm;
    private readonly float[] _re;
    private readonly float[] _im;

    /// <summary>Makes a transform of a number of samples, a power of two of at least 4.</summary>
    public RealFft(int size)
    {
        if (size < 4 || !BitOperations.IsPow2(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "The length of a transform is a power of two of at least 4.");
        _size = size;
        _half = size / 2;
        _re = new float[_half];
        _im = new float[_half];
        _reverse = new int[_half];
        int bits = BitOperations.Log2((uint)_half);
        for (int i = 0; i < _half; i++)
            _reverse[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        _twiddleRe = new float[_half];
        _twiddleIm = new float[_half];
        for (int h = 1; h < _half; h <<= 1)
        {
            for (int j = 0; j < h; j++)
            {
                double angle = -Math.PI * j / h;
                _twiddleRe[h + j] = (float)Math.Cos(angle);
                _twiddleIm[h + j] = (float)Math.Sin(angle);
            }
        }
        _splitRe = new float[_half];
        _splitIm = new float[_half];
        for (int k = 0; k < _half; k++)
        {
            double angle = -2 * Math.PI * k / size;
            _splitRe[k] = (float)Math.Cos(angle);
            _splitIm[k] = (float)Math.Sin(angle);
        }
    }

    /// <summary>Number of samples a transform takes.</summary>
    public int Size => _size;

    /// <summary>Number of frequency bins a transform gives: 0 Hz to half the sample rate, Size / 2 + 1.</summary>
    public int BinCount => _half + 1;

    /// <summary>Transforms Size samples into bins 0 to Size / 2 (real and imaginary parts, unscaled); the outputs take at most BinCount values.</summary>
    public void Forward(ReadOnlySpan<float> input, Span<float> real, Span<float> imaginary)
    {
        int bins = Math.Min(real.Length, BinCount);
        if (imaginary.Length < bins)
            throw new ArgumentException("The imaginary parts need as many places as the real parts.", nameof(imaginary));
        Transform(input);
        var re = _re;
        var im = _im;
        int half = _half;
        real[0] = re[0] + im[0];
        imaginary[0] = 0;
        for (int k = 1; k < bins && k < half; k++)
        {
            Unfold(re, im, k, half, out real[k], out imaginary[k]);
        }
        if (bins > half)
        {
            real[half] = re[0] - im[0];
            imaginary[half] = 0;
        }
    }

    /// <summary>Transforms Size samples and writes the magnitudes of the first bins, each times a scale; the output takes at most BinCount values.</summary>
    public void Magnitudes(ReadOnlySpan<float> input, Span<float> magnitudes, float scale = 1)
    {
        int bins = Math.Min(magnitudes.Length, BinCount);
        Transform(input);
        var re = _re;
        var im = _im;
        int half = _half;
        if (bins == 0)
            return;
        magnitudes[0] = MathF.Abs(re[0] + im[0]) * scale;
        for (int k = 1; k < bins && k < half; k++)
        {
            Unfold(re, im, k, half, out float xr, out float xi);
            magnitudes[k] = MathF.Sqrt(xr * xr + xi * xi) * scale;
        }
        if (bins > half)
            magnitudes[half] = MathF.Abs(re[0] - im[0]) * scale;
    }

    // Bin k of the real transform from bins k and half - k of the transform of the samples taken in pairs.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Unfold(float[] re, float[] im, int k, int half, out float xr, out float xi)
    {
        float ar = re[k], ai = im[k];
        float br = re[half - k], bi = im[half - k];
        float evenRe = 0.5f * (ar + br);
        float evenIm = 0.5f * (ai - bi);
        float oddRe = 0.5f * (ai + bi);
        float oddIm = -0.5f * (ar - br);
        float wr = _splitRe[k], wi = _splitIm[k];
        xr = evenRe + wr * oddRe - wi * oddIm;
        xi = evenIm + wr * oddIm + wi * oddRe;
    }

    // The complex transform of half length of the samples taken in pairs (even ones real, odd ones imaginary), into _re and _im.
    private void Transform(ReadOnlySpan<float> input)
    {
        if (input.Length < _size)
            throw new ArgumentException($"A transform takes {_size} samples, not {input.Length}.", nameof(input));
        var re = _re;
        var im = _im;
        var reverse = _reverse;
        int half = _half;
        for (int m = 0; m < half; m++)
        {
            int r = reverse[m];
            re[r] = input[2 * m];
            im[r] = input[2 * m + 1];
        }
        for (int i = 0; i + 1 < half; i += 2)
        {
            float ar = re[i], ai = im[i], br = re[i + 1], bi = im[i + 1];
            re[i] = ar + br;
            im[i] = ai + bi;
            re[i + 1] = ar - br;
            im[i + 1] = ai - bi;
        }
        for (int h = 2; h < half; h <<= 1)
        {
            if (h >= Vector<float>.Count)
                VectorStage(h);
            else
                ScalarStage(h);
        }
    }

    private void ScalarStage(int h)
    {
        var re = _re;
        var im = _im;
        int half = _half;
        for (int i = 0; i < half; i += 2 * h)
        {
            for (int j = 0; j < h; j++)
            {
                float wr = _twiddleRe[h + j], wi = _twiddleIm[h + j];
                int a = i + j, b = a + h;
                float tr = re[b] * wr - im[b] * wi;
                float ti = re[b] * wi + im[b] * wr;
                re[b] = re[a] - tr;
                im[b] = im[a] - ti;
                re[a] += tr;
                im[a] += ti;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void VectorStage(int h)
    {
        var re = MemoryMarshal.Cast<float, Vector<float>>(_re.AsSpan());
        var im = MemoryMarshal.Cast<float, Vector<float>>(_im.AsSpan());
        var twRe = MemoryMarshal.Cast<float, Vector<float>>(_twiddleRe.AsSpan(h, h));
        var twIm = MemoryMarshal.Cast<float, Vector<float>>(_twiddleIm.AsSpan(h, h));
        int width = Vector<float>.Count;
        int hv = h / width;
        int blocks = _half / width;
        for (int i = 0; i < blocks; i += 2 * hv)
        {
            for (int j = 0; j < hv; j++)
            {
                var wr = twRe[j];
                var wi = twIm[j];
                int a = i + j, b = a + hv;
                var br = re[b];
                var bi = im[b];
                var tr = br * wr - bi * wi;
                var ti = br * wi + bi * wr;
                var ar = re[a];
                var ai = im[a];
                re[b] = ar - tr;
                im[b] = ai - ti;
                re[a] = ar + tr;
                im[a] = ai + ti;
            }
        }
    }

    private static uint ReverseBits(uint v)
    {
        v = ((v >> 1) & 0x55555555u) | ((v & 0x55555555u) << 1);
        v = ((v >> 2) & 0x33333333u) | ((v & 0x33333333u) << 2);
        v = ((v >> 4) & 0x0F0F0F0Fu) | ((v & 0x0F0F0F0Fu) << 4);
        v = ((v >> 8) & 0x00FF00FFu) | ((v & 0x00FF00FFu) << 8);
        return (v >> 16) | (v << 16);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fretline.Platform.Detector;

/// <summary>A short binomial low-pass FIR that runs over a stream block by block, keeping the tail of the previous block.</summary>
internal sealed class SmoothingFilter
{
    private readonly float[] _taps;
    private readonly float[] _work;
    private readonly int _order;

    /// <summary>A filter of the given order (taps = order + 1) for blocks of at most <paramref name="maxBlock"/> samples.</summary>
    public SmoothingFilter(int order, int maxBlock)
    {
        _order = order;
        _taps = new float[order + 1];
        double row = 1, total = Math.Pow(2, order);
        for (int k = 0; k <= order; k++)
        {
            _taps[k] = (float)(row / total);
            row = row * (order - k) / (k + 1);
        }
        _work = new float[maxBlock + order];
    }

    /// <summary>Forgets the past input.</summary>
    public void Reset() => Array.Clear(_work);

    /// <summary>Copies samples, clipped to -1..1, with those that are not numbers or infinite as 0, and returns the sum of their squares: a sample the analysis cannot use must not overflow its sums of squares (1e20 squared is infinite in single precision) or linger in its filters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Usable(ReadOnlySpan<float> input, Span<float> output)
    {
        int w = Vector<float>.Count, i = 0;
        var one = Vector<float>.One;
        var largest = new Vector<float>(float.MaxValue);
        var squares = Vector<float>.Zero;
        for (; i + w <= input.Length; i += w)
        {
            var v = new Vector<float>(input[i..]);
            // False for NaN and for either infinity.
            var finite = Vector.LessThanOrEqual(Vector.Abs(v), largest);
            v = Vector.ConditionalSelect(finite, Vector.Min(Vector.Max(v, -one), one), Vector<float>.Zero);
            v.CopyTo(output[i..]);
            squares += v * v;
        }
        double sum = Vector.Sum(squares);
        for (; i < input.Length; i++)
        {
            float v = float.IsFinite(input[i]) ? Math.Clamp(input[i], -1f, 1f) : 0f;
            output[i] = v;
            sum += v * v;
        }
        return sum;
    }

    /// <summary>Filters a block into <paramref name="output"/> (same length, at most the block size given at construction); returns the energy of the block as it was filtered (see <see cref="Usable"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(ReadOnlySpan<float> input, Span<float> output)
    {
        int n = input.Length;
        var work = _work.AsSpan(0, n + _order);
        double energy = Usable(input, work[_order..]);
        output = output[..n];
        int w = Vector<float>.Count;
        int i = 0;
        ref float x = ref MemoryMarshal.GetReference(work);
        ref float y = ref MemoryMarshal.GetReference(output);
        var taps = _taps.AsSpan(0, _order + 1);
        // Two sums in turn, so each multiply-add need not wait for the one before; work holds
        // n + order samples, so the loads stay inside it.
        for (; i + w <= n; i += w)
        {
            ref float at = ref Unsafe.Add(ref x, i);
            var even = Vector.LoadUnsafe(ref at) * taps[0];
            var odd = Vector<float>.Zero;
            int k = 1;
            for (; k + 1 <= _order; k += 2)
            {
                odd += Vector.LoadUnsafe(ref at, (nuint)k) * taps[k];
                even += Vector.LoadUnsafe(ref at, (nuint)(k + 1)) * taps[k + 1];
            }
            if (k <= _order)
                odd += Vector.LoadUnsafe(ref at, (nuint)k) * taps[k];
            (even + odd).StoreUnsafe(ref y, (nuint)i);
        }
        // The same sums in the same order, so a sample's value does not depend on where a block ends.
        for (; i < n; i++)
        {
            float even = work[i] * taps[0], odd = 0;
            int k = 1;
            for (; k + 1 <= _order; k += 2)
            {
                odd += work[i + k] * taps[k];
                even += work[i + k + 1] * taps[k + 1];
            }
            if (k <= _order)
                odd += work[i + k] * taps[k];
            output[i] = even + odd;
        }
        // The last samples of this block start the next one.
        work.Slice(n, _order).CopyTo(work);
        return energy;
    }
}

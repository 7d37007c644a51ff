using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;

namespace Fretline.Platform.Audio;

/// <summary>
/// Reads a clip between its samples through a Kaiser-windowed sinc kernel, one voice's reader. Widened by a
/// factor, the kernel passes only what lies below half the clip's rate over that factor: read faster than the
/// output rate and widened a little more, what would lie above half the output rate is filtered out instead of
/// folding back as a false tone. Unwidened it passes what lies below half the clip's rate, and at a whole sample
/// position it gives that sample exactly. The kernel is tabled for the
/// widening in use, in <see cref="Phases"/> steps between two samples, so a read is one short dot product.
/// </summary>
internal sealed class BandLimitedReader
{
    /// <summary>Zero crossings of the kernel on each side of the read position, in clip samples before widening.</summary>
    public const int ZeroCrossings = 8;

    // Rows of weights between two clip samples; a read between two rows takes the straight line between them.
    private const int Phases = 128;

    // A Kaiser window of this shape keeps what leaks through the filter about 70 dB down.
    private const double Beta = 7;

    // The kernel itself, finely tabled once, from which each widening's rows are made.
    private const int FineSteps = 512;
    private static readonly float[] Fine = BuildFine();

    // Room for kernels up to this widening is made with the reader, so a string played up to two octaves above its
    // clip (with the mixer's guard band) never allocates while it plays.
    private const double RoomForWiden = 5;

    private float[] _rows = new float[(Phases + 1) * Taps(Reach(RoomForWiden))];
    private int _taps;
    private int _reach;
    private double _widen;

    /// <summary>Tables the kernel for a widening of 1 or more; does nothing when it is the one in use. Allocates only for a kernel wider than any before and than the room made at the start.</summary>
    public void Prepare(double widen)
    {
        if (widen == _widen)
            return;
        _widen = widen;
        _reach = Reach(widen);
        _taps = Taps(_reach);
        int size = (Phases + 1) * _taps;
        if (_rows.Length < size)
            _rows = new float[size];
        float scale = (float)(1 / widen);
        for (int r = 0; r <= Phases; r++)
        {
            var row = _rows.AsSpan(r * _taps, _taps);
            for (int j = 0; j < _taps; j++)
            {
                // Tap j reads the sample at (j - reach + 1) - r / Phases from the read position.
                double offset = j - _reach + 1 - r / (double)Phases;
                row[j] = j < 2 * _reach ? FineWeight(offset / widen) * scale : 0;
            }
        }
    }

    /// <summary>The value of the first two channels (the first twice for a mono clip) at a position in clip frames; a looping clip wraps round, any other is silent outside.</summary>
    public (float Left, float Right) Read(float[] data, int channels, int length, bool loop, double position)
    {
        double whole = Math.Floor(position);
        float phase = (float)(position - whole) * Phases;
        int r = Math.Min((int)phase, Phases - 1);
        float f = phase - r;
        var a = _rows.AsSpan(r * _taps, _taps);
        var b = _rows.AsSpan((r + 1) * _taps, _taps);
        long first = (long)whole - _reach + 1;
        if (channels == 1 && first >= 0 && first + _taps <= length)
        {
            float value = Dot(a, b, f, data.AsSpan((int)first, _taps));
            return (value, value);
        }
        float left = 0, right = 0;
        int second = channels > 1 ? 1 : 0;
        for (int j = 0; j < _taps; j++)
        {
            long n = first + j;
            if (n < 0 || n >= length)
            {
                if (!loop)
                    continue;
                n = ((n % length) + length) % length;
            }
            float weight = a[j] + (b[j] - a[j]) * f;
            long i = n * channels;
            left += weight * data[i];
            right += weight * data[i + second];
        }
        return (left, right);
    }

    private static int Reach(double widen) => (int)Math.Ceiling(ZeroCrossings * widen);

    // Both sides of the kernel, rounded up to whole vectors.
    private static int Taps(int reach) => (2 * reach + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b, float f, ReadOnlySpan<float> samples)
    {
        var va = MemoryMarshal.Cast<float, Vector<float>>(a);
        var vb = MemoryMarshal.Cast<float, Vector<float>>(b);
        var vs = MemoryMarshal.Cast<float, Vector<float>>(samples);
        var sum = Vector<float>.Zero;
        for (int k = 0; k < va.Length; k++)
            sum += (va[k] + (vb[k] - va[k]) * f) * vs[k];
        return Vector.Sum(sum);
    }

    // The kernel at u zero crossings from its centre.
    private static float FineWeight(double u)
    {
        double x = Math.Abs(u) * FineSteps;
        int i = (int)x;
        if (i >= ZeroCrossings * FineSteps)
            return 0;
        float t = (float)(x - i);
        return Fine[i] + (Fine[i + 1] - Fine[i]) * t;
    }

    private static float[] BuildFine()
    {
        var kernel = new float[ZeroCrossings * FineSteps + 2];
        double norm = BesselI0(Beta);
        for (int i = 1; i < ZeroCrossings * FineSteps; i++)
        {
            // The zero crossings stay exactly 0, so a read at a whole sample position takes only that sample.
            if (i % FineSteps == 0)
                continue;
            double x = i / (double)FineSteps;
            double r = x / ZeroCrossings;
            kernel[i] = (float)(Math.Sin(Math.PI * x) / (Math.PI * x) * BesselI0(Beta * Math.Sqrt(1 - r * r)) / norm);
        }
        kernel[0] = 1;
        return kernel;
    }

    // The modified Bessel function of the first kind, order 0, by its power series.
    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 60 && term > 1e-12 * sum; k++)
        {
            term *= q / (k * (double)k);
            sum += term;
        }
        return sum;
    }
}

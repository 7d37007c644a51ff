/*
 * Correlates each window's opening span with the window at a range of lags in two ways, and prints
 * a table row of times and differences. Report gives Row a decimated copy and then the full-rate
 * note. Row steps through overlapping windows, fills one array through Dot and the other through
 * Fft, and compares them lag by lag. Its work arrays are shared by the windows, so they are
 * cleared before each transform.
 */
using System.Diagnostics;
using System.Numerics;

namespace Fretline.Bench.Pitch;

/// <summary>The estimate's costliest step, the correlation of a window's first span with the window at every lag, done directly (as the detector does) and through a radix-2 FFT, on the same windows: time per window and the largest difference.</summary>
public static class FftChoice
{
    /// <summary>Prints the comparison for the coarse copy the detector searches (11,025 Hz) and for a full-rate window (44.1 kHz).</summary>
    public static void Report(float[] note44k)
    {
        Console.WriteLine("## Direct against FFT correlation, per window (a 40 ms window, every lag down to 50 Hz)\n");
        Console.WriteLine("| copy | window | lags | direct µs | FFT µs | largest difference |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        // 44,100 / 4 = 11,025 Hz, where 441 samples last 40 ms and 50 Hz has a period of 220.5
        // samples, within the 223 lags.
        Row("coarse, 11,025 Hz (the detector's search)", Decimate(note44k, 4), 441, 223);
        Row("full rate, 44.1 kHz", note44k, 1764, 884);
        Console.WriteLine();
    }

    private static float[] Decimate(float[] x, int factor)
    {
        var y = new float[x.Length / factor];
        for (int i = 0; i < y.Length; i++)
            y[i] = x[i * factor];
        return y;
    }

    private static void Row(string label, float[] x, int window, int lags)
    {
        // Keeps the most shifted span inside the window: 441 - 223 - 1 = 217, and 222 + 217 = 439.
        int span = window - lags - 1;
        // The transform is circular, so without this room negative lags would wrap onto the wanted
        // ones: 441 + 217 = 658 gives 1,024, and 1,764 + 879 = 2,643 gives 4,096.
        int size = 1;
        while (size < window + span)
            size *= 2;
        var direct = new float[lags];
        var viaFft = new float[lags];
        var re = new double[size];
        var im = new double[size];
        var hr = new double[size];
        var hi = new double[size];
        double worst = 0;
        const int windows = 400;
        long tDirect = 0, tFft = 0;
        for (int w = 0; w < windows; w++)
        {
            // Windows start a quarter window apart and wrap round, so the recording must be longer
            // than one window.
            var y = x.AsSpan(w * window / 4 % (x.Length - window), window);
            long t0 = Stopwatch.GetTimestamp();
            for (int tau = 0; tau < lags; tau++)
                direct[tau] = Dot(y[..span], y.Slice(tau, span));
            long t1 = Stopwatch.GetTimestamp();
            // Fft overwrites its input, and the zeros past the samples are the padding. Clearing
            // comes after t1, so it counts as FFT time.
            Array.Clear(re);
            Array.Clear(im);
            Array.Clear(hr);
            Array.Clear(hi);
            for (int i = 0; i < window; i++)
                re[i] = y[i];
            for (int i = 0; i < span; i++)
                hr[i] = y[i];
            Fft(re, im, false);
            Fft(hr, hi, false);
            // Cross-correlation: conj(head) * window, back to lags.
            for (int k = 0; k < size; k++)
                (re[k], im[k]) = (hr[k] * re[k] + hi[k] * im[k], hr[k] * im[k] - hi[k] * re[k]);
            Fft(re, im, true);
            for (int tau = 0; tau < lags; tau++)
                viaFft[tau] = (float)(re[tau] / size);
            long t2 = Stopwatch.GetTimestamp();
            // The first 50 windows are left out of the times, but their differences still count.
            if (w >= 50)
            {
                tDirect += t1 - t0;
                tFft += t2 - t1;
            }
            // Lag 0 is the span's energy; the floor avoids a division by zero in silence.
            float scale = Math.Max(1e-12f, Math.Abs(direct[0]));
            for (int tau = 0; tau < lags; tau++)
                worst = Math.Max(worst, Math.Abs(direct[tau] - viaFft[tau]) / scale);
        }
        double us(long t) => t * 1e6 / Stopwatch.Frequency / (windows - 50);
        Console.WriteLine($"| {label} | {window} | {lags} | {us(tDirect):0.0} | {us(tFft):0.0} | {worst:0.0e0} of the energy |");
    }

    /// <summary>
    /// Sums whole vectors, then the leftover samples: with 8 lanes, 217 samples make 27 vectors and
    /// 1 sample. b must be at least as long as a.
    /// </summary>
    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int w = Vector<float>.Count, i = 0;
        var acc = Vector<float>.Zero;
        for (; i + w <= a.Length; i += w)
            acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        float s = Vector.Sum(acc);
        for (; i < a.Length; i++)
            s += a[i] * b[i];
        return s;
    }

    // In-place iterative radix-2 FFT of a power-of-two length; the inverse leaves out the 1/n.
    private static void Fft(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order: j counts with its carry running downwards, for n
        // = 8 through 4, 2, 6, 1, 5, 3, 7. Testing i < j swaps each pair once, where a second swap
        // would undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = (inverse ? 2 : -2) * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int start = 0; start < n; start += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = start + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}

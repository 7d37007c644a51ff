using Fretline.Platform.Dsp;

namespace Fretline.Platform.Chords;

/// <summary>
/// The magnitude spectrum of one window of samples, its noise floor and its peaks: the frequency and amplitude of
/// each local maximum that stands clear of the floor. Buffers are made once, so an analysis allocates nothing.
/// </summary>
/// <remarks>
/// The window is a Hann window that rises over <see cref="RiseShare"/> of its length and falls over the rest, so the
/// newest samples, where a strum has just begun, weigh more than in a symmetric one. Magnitudes are scaled so that a
/// steady sine of amplitude A reads A at its peak. The level of each
/// octave is the lowest tenth of its magnitudes: in noise a fixed share of the noise's mean, in a ringing chord the
/// level of the valleys between partials. The noise floor is the least such level of the last
/// <see cref="FloorMemory"/> seconds, so the smear of a window that has just caught a strum does not raise it; a
/// peak must stand <see cref="PeakOverFloor"/> times above the floor (noise alone gets past about one bin in a
/// thousand) and <see cref="PeakOverValleys"/> times above the window's own level. Mains hum is taken out of the
/// peaks on its lines (see <see cref="HumMemory"/>).
/// </remarks>
internal sealed class PeakSpectrum
{
    /// <summary>A peak must be this many times the noise floor.</summary>
    public const float PeakOverFloor = 10f;

    /// <summary>A peak must be this many times the level of the valleys of its own window.</summary>
    public const float PeakOverValleys = 3f;

    /// <summary>Seconds over which the noise floor is the least level.</summary>
    public const double FloorMemory = 0.15;

    /// <summary>Share of the window's length over which it rises.</summary>
    public const double RiseShare = 0.85;

    /// <summary>Lowest frequency analysed, in Hz: below the low E string with room to spare.</summary>
    public const double LowestHz = 55;

    // Quietest partial that counts, as a sine's amplitude (-80 dBFS): below it a microphone hears only its own hiss.
    private const float Audible = 1e-4f;

    // A peak more than 50 dB below the window's strongest is one of its far side lobes, or dust.
    private const float Range = 0.00316f;

    // A band of the floor spans an octave but at least this many bins: in a chord's low octaves the partials are
    // so close that a narrower band holds no valley.
    private const int LeastBandBins = 16;

    /// <summary>Seconds over which a mains line's level is its least: longer than a note holds still.</summary>
    public const double HumMemory = 0.75;

    // The mains lines (50 and 60 Hz) and the harmonics a transformer adds, up to the 6th, each once, in Hz.
    private static readonly double[] Lines = [50, 60, 100, 120, 150, 180, 200, 240, 250, 300, 360];

    // A line's level wavers a little as the hum drifts: a peak on it keeps only what stands above this many times the
    // line's least level.
    private const float HumMargin = 1.5f;

    // A peak within this many bins of a line shares its power with the hum.
    private const double LineBins = 0.6;

    private readonly RealFft _fft;
    private readonly float[] _window;
    private readonly float[] _windowed;
    private readonly float[] _scratch;
    private readonly int[] _bandStart;
    private readonly float[] _bandLevel;
    private readonly float[] _bandFloor;
    private readonly RunningLeast _floorLeast;
    private readonly RunningLeast _humLeast;
    private readonly float[] _hum;
    private readonly int _bands;
    private readonly int _lowBin;

    /// <summary>An analyser of windows of <paramref name="length"/> samples (a power of two) at <paramref name="sampleRate"/> Hz, up to <paramref name="topHz"/>.</summary>
    public PeakSpectrum(int sampleRate, int length, double topHz)
    {
        const double rise = RiseShare;
        _fft = new RealFft(length);
        BinHz = (double)sampleRate / length;
        BinCount = Math.Min(_fft.BinCount - 1, (int)Math.Ceiling(topHz / BinHz) + 2);
        _lowBin = Math.Max(2, (int)Math.Floor(LowestHz / BinHz));
        _window = new float[length];
        double sum = 0;
        for (int i = 0; i < length; i++)
            sum += _window[i] = (float)Window((i + 0.5) / length, rise);
        Scale = (float)(2 / sum);
        _windowed = new float[length];
        Magnitudes = new float[_fft.BinCount];
        Floor = new float[BinCount];
        Valleys = new float[BinCount];
        _scratch = new float[BinCount];
        Peaks = new PeakSet(BinCount / 2 + 1, BinCount, (BinCount - 2) * BinHz, BinHz);
        var starts = new List<int>();
        int b = _lowBin;
        while (b < BinCount - 1)
        {
            starts.Add(b);
            b = Math.Max(b + LeastBandBins, 2 * b);
        }
        starts.Add(BinCount - 1);
        _bandStart = [.. starts];
        _bands = _bandStart.Length - 1;
        _bandLevel = new float[_bands];
        _bandFloor = new float[_bands];
        _floorLeast = new RunningLeast(_bands, FloorMemory);
        _humLeast = new RunningLeast(Lines.Length, HumMemory);
        _hum = new float[Lines.Length];
    }

    // The window at a point x from 0 to 1 along it.
    private static double Window(double x, double rise) =>
        x < rise ? 0.5 - 0.5 * Math.Cos(Math.PI * x / rise) : 0.5 + 0.5 * Math.Cos(Math.PI * (x - rise) / (1 - rise));

    /// <summary>Width of a bin in Hz.</summary>
    public double BinHz { get; }

    /// <summary>Bins analysed, from 0 Hz up.</summary>
    public int BinCount { get; }

    /// <summary>Factor from the transform's magnitudes to a sine's amplitude.</summary>
    public float Scale { get; }

    /// <summary>Magnitude of each bin as a sine's amplitude.</summary>
    public float[] Magnitudes { get; }

    /// <summary>The noise floor of each bin, as a sine's amplitude.</summary>
    public float[] Floor { get; }

    /// <summary>The level of the valleys of the last window at each bin, as a sine's amplitude.</summary>
    public float[] Valleys { get; }

    /// <summary>Peaks found by the last analysis.</summary>
    public PeakSet Peaks { get; }

    /// <summary>Forgets the noise floor and the hum.</summary>
    public void Forget()
    {
        _floorLeast.Forget();
        _humLeast.Forget();
    }

    /// <summary>Analyses the window that ends with the newest sample at <paramref name="time"/> s; <paramref name="samples"/> holds at least a window.</summary>
    public void Analyse(ReadOnlySpan<float> samples, double time)
    {
        var x = samples[^_window.Length..];
        for (int i = 0; i < _window.Length; i++)
            _windowed[i] = x[i] * _window[i];
        _fft.Magnitudes(_windowed, Magnitudes, Scale);
        MeasureBands(time);
        Spread(_bandLevel, Valleys);
        Spread(_bandFloor, Floor);
        MeasureHum(time);
        FindPeaks();
    }

    private void MeasureBands(double time)
    {
        _floorLeast.Advance(time);
        var m = Magnitudes;
        for (int band = 0; band < _bands; band++)
        {
            int from = _bandStart[band], count = _bandStart[band + 1] - from;
            var part = _scratch.AsSpan(0, count);
            m.AsSpan(from, count).CopyTo(part);
            float level = Select(part, count / 10);
            _bandLevel[band] = level;
            _bandFloor[band] = _floorLeast.Take(band, level);
        }
    }

    // Between the middles of two bands a level goes from one band's value to the next's.
    private void Spread(float[] bands, float[] bins)
    {
        int at = 0;
        for (int b = 0; b < BinCount; b++)
        {
            while (at + 1 < _bands && b > Middle(at + 1))
                at++;
            double middle = Middle(at);
            if (b <= middle || at + 1 >= _bands)
            {
                bins[b] = bands[at];
                continue;
            }
            double t = (b - middle) / (Middle(at + 1) - middle);
            bins[b] = (float)(bands[at] + t * (bands[at + 1] - bands[at]));
        }
    }

    private double Middle(int band) => 0.5 * (_bandStart[band] + _bandStart[band + 1]);

    // Mains hum holds its level while a note dies away or starts: the least level at each line over the last
    // moments is the hum's, and a peak on a line keeps only the power above it. Unlike a notch this leaves a
    // string's partial next to a line as it is and rings on after nothing.
    private void MeasureHum(double time)
    {
        _humLeast.Advance(time);
        for (int i = 0; i < Lines.Length; i++)
        {
            double bin = Lines[i] / BinHz;
            int b = (int)bin;
            float here = b + 1 < BinCount ? Math.Max(Magnitudes[b], Magnitudes[b + 1]) : 0;
            _hum[i] = _humLeast.Take(i, here);
        }
    }

    // A peak's amplitude without the hum of a line it lies on.
    private float WithoutHum(double hz, float amplitude)
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            if (Math.Abs(hz - Lines[i]) <= LineBins * BinHz)
                return MathF.Sqrt(Math.Max(0, amplitude * amplitude - HumMargin * HumMargin * _hum[i] * _hum[i]));
        }
        return amplitude;
    }

    private void FindPeaks()
    {
        var m = Magnitudes;
        float strongest = 0;
        for (int b = _lowBin; b < BinCount - 1; b++)
            strongest = Math.Max(strongest, m[b]);
        float least = Math.Max(Audible, Range * strongest);
        for (int b = 0; b < BinCount; b++)
            Peaks.Unseen[b] = Math.Min(m[b], Needed(b, least));
        int count = 0;
        for (int b = _lowBin; b < BinCount - 1; b++)
        {
            float v = m[b];
            if (!(v > m[b - 1] && v >= m[b + 1] && v > Needed(b, least)))
                continue;
            // The top of the parabola through the logarithms of the three bins: within a few hundredths of a bin for a Hann window.
            double a = Math.Log(Math.Max(m[b - 1], 1e-20f)), c = Math.Log(Math.Max(m[b + 1], 1e-20f)), l = Math.Log(v);
            double d = a - 2 * l + c;
            double p = d < 0 ? Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5) : 0;
            double hz = (b + p) * BinHz;
            float amplitude = WithoutHum(hz, (float)Math.Exp(l - 0.25 * (a - c) * p));
            if (!(amplitude > least && amplitude > PeakOverFloor * Floor[b]))
                continue;
            Peaks.Hz[count] = (float)hz;
            Peaks.Amplitude[count] = amplitude;
            Peaks.HalfWidth[count] = d < 0 ? (float)(Math.Sqrt(Math.Log(2) / -d) * BinHz) : float.PositiveInfinity;
            count++;
            b++;
        }
        Peaks.Count = count;
    }

    // What a bin's magnitude must pass to be a peak: the least that counts, and PeakOverFloor times the floor and
    // PeakOverValleys times the valleys there.
    private float Needed(int b, float least) => Math.Max(least, Math.Max(PeakOverFloor * Floor[b], PeakOverValleys * Valleys[b]));

    // The k-th smallest value (Hoare's selection), reordering the values.
    private static float Select(Span<float> values, int k)
    {
        int lo = 0, hi = values.Length - 1;
        while (lo < hi)
        {
            float pivot = values[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (values[i] < pivot)
                    i++;
                while (values[j] > pivot)
                    j--;
                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j)
                hi = j;
            else if (k >= i)
                lo = i;
            else
                break;
        }
        return values[k];
    }
}

namespace Fretline.Platform.Chords;

/// <summary>The peaks of one spectrum, lowest first: frequency in Hz and amplitude as a sine's, with room for a fixed number; and, bin by bin, how much a partial that made no peak may hold.</summary>
internal sealed class PeakSet(int capacity, int bins, double topHz, double binHz)
{
    /// <summary>Width in Hz of a bin of the spectrum the peaks were found in.</summary>
    public double BinHz { get; } = binHz;

    /// <summary>The frequency of each peak in Hz.</summary>
    public float[] Hz { get; } = new float[capacity];

    /// <summary>The amplitude of each peak as a sine's.</summary>
    public float[] Amplitude { get; } = new float[capacity];

    /// <summary>The half width in Hz of each peak where it falls to half its power: a steady sine's is about 0.7 of a bin, and the shorter the sound in the window, the wider.</summary>
    public float[] HalfWidth { get; } = new float[capacity];

    /// <summary>At each bin, the most a partial there that made no peak may hold, as a sine's amplitude: what the spectrum holds there, and less than a peak needs to stand out.</summary>
    public float[] Unseen { get; } = new float[bins];

    /// <summary>What a partial at a frequency in Hz that made no peak may hold at most (see <see cref="Unseen"/>); 0 outside the spectrum.</summary>
    public float UnseenAt(double hz)
    {
        double bin = Math.Round(hz / BinHz);
        return bin >= 0 && bin < Unseen.Length ? Unseen[(int)bin] : 0;
    }

    /// <summary>Peaks held.</summary>
    public int Count { get; set; }

    /// <summary>Highest frequency in Hz at which a peak can be found.</summary>
    public double TopHz { get; } = topHz;

    /// <summary>The strongest peak between two frequencies in Hz, or -1.</summary>
    public int Strongest(double lowHz, double highHz)
    {
        int best = -1;
        for (int p = First(lowHz); p < Count && Hz[p] <= highHz; p++)
        {
            if (best < 0 || Amplitude[p] > Amplitude[best])
                best = p;
        }
        return best;
    }

    /// <summary>The first peak at or above a frequency in Hz, or <see cref="Count"/>.</summary>
    public int First(double lowHz)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Hz[mid] < lowHz)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}

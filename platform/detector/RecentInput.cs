using System.Runtime.InteropServices;

namespace Fretline.Platform.Detector;

/// <summary>The newest samples handed to the detector, as given, to tell how much of a new block repeats them.</summary>
/// <remarks>
/// A listener that copies the newest 100 ms of a recording every frame of about 17 ms hands over
/// blocks that overlap by five sixths. Taken as a continuing signal, each block jumps 83 ms back
/// in time at its start, and the line notches ring on every jump (a note in 10 dB of 50 Hz hum
/// read within 50 cents 97.2 % of the time instead of 99.3 %, in a transformer's hum 85.0 %
/// instead of 97.7 %). The samples it repeats are exactly those given before, bit for bit.
/// </remarks>
internal sealed class RecentInput
{
    // Fewest samples a repeat must run to: a continuing block whose first samples happen to
    // equal the last ones given (a quiet 16-bit signal has few values) is not cut short.
    private const int LeastRepeat = 32;

    // Candidate overlaps checked per block, so a signal of few distinct values costs little.
    private const int MostTries = 64;

    private readonly float[] _samples;
    private readonly int _kept;
    private int _count;

    /// <summary>Keeps the newest <paramref name="kept"/> samples.</summary>
    public RecentInput(int kept)
    {
        _kept = kept;
        _samples = new float[2 * kept];
    }

    /// <summary>Forgets the samples given.</summary>
    public void Reset() => _count = 0;

    /// <summary>Adds samples after those given before.</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        if (samples.Length >= _kept)
        {
            samples[^_kept..].CopyTo(_samples);
            _count = _kept;
            return;
        }
        if (_count + samples.Length > _samples.Length)
        {
            Array.Copy(_samples, _count - _kept, _samples, 0, _kept);
            _count = _kept;
        }
        samples.CopyTo(_samples.AsSpan(_count));
        _count += samples.Length;
    }

    /// <summary>How many samples at the start of <paramref name="block"/> are the newest ones given, bit for bit, at the longest such overlap of at least 32 samples; 0 when it starts afresh.</summary>
    public int Repeated(ReadOnlySpan<float> block)
    {
        int limit = Math.Min(block.Length, _count);
        if (limit < LeastRepeat)
            return 0;
        var given = MemoryMarshal.Cast<float, int>(_samples.AsSpan(0, _count));
        var b = MemoryMarshal.Cast<float, int>(block);
        int last = given[^1];
        int j = b[..limit].LastIndexOf(last);
        for (int tries = 0; j >= LeastRepeat - 1 && tries < MostTries; tries++)
        {
            int k = j + 1;
            if (b[..k].SequenceEqual(given[^k..]))
                return k;
            j = b[..j].LastIndexOf(last);
        }
        return 0;
    }
}

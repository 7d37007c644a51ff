namespace Fretline.Game.Practice;

/// <summary>
/// Finds where sounds start in the newest samples of a listening chain, frame after frame, to within a millisecond:
/// a strike of a string, a click. Each frame hands over the newest block (which overlaps the last one); the block is
/// cut into 4 ms pieces, and a piece whose high-frequency power (that of the first difference, where an attack is
/// loud and a ringing note quiet) is at least six times that of the 40 ms before it starts a sound, placed where the
/// rise begins, to the millisecond. Sounds closer than 100 ms count once. Feeding a block allocates nothing once the
/// block's length is known.
/// </summary>
public sealed class OnsetTracker
{
    // Piece length and the stretch before it that the rise is measured against, in ms.
    private const int PieceMs = 4;
    private const int BackgroundPieces = 10;

    // Power ratio (first difference) that makes an onset: about 8 dB.
    private const float RiseRatio = 6;

    // Least power of the first difference that can start a sound: an RMS of 0.002, some 54 dB below full scale.
    private const float FloorPower = 0.002f * 0.002f;

    // A strike has begun where the power of the first difference stays at this many times the background's.
    private const float RiseShare = 2;

    // The band below which a string's strike lifts the power and a click hardly does, in Hz.
    private const float LowBandHz = 1000;

    /// <summary>Sounds closer than this, in seconds, count as one.</summary>
    public const double MergeSeconds = 0.1;

    private float[] _high = [];
    private float[] _plain = [];
    private double _seenUntil = double.NegativeInfinity;
    private double _last = double.NegativeInfinity;

    /// <summary>Finds the sounds that start in the part of <paramref name="newest"/> not seen before: the block ends at <paramref name="nowSeconds"/> and holds samples at <paramref name="rate"/> Hz. Writes them, oldest first, into <paramref name="onsets"/> and returns how many.</summary>
    public int Feed(ReadOnlySpan<float> newest, int rate, double nowSeconds, Span<Onset> onsets)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        var piece = Math.Max(2, rate * PieceMs / 1000);
        var pieces = newest.Length / piece;
        if (pieces <= BackgroundPieces || onsets.IsEmpty)
        {
            _seenUntil = nowSeconds;
            return 0;
        }
        if (_high.Length < pieces)
        {
            _high = new float[pieces];
            _plain = new float[pieces];
        }
        var skip = newest.Length - pieces * piece;
        var block = newest[skip..];
        var blockStart = nowSeconds - (double)block.Length / rate;
        var pole = MathF.Exp(-2 * MathF.PI * LowBandHz / rate);
        float low1 = 0, low2 = 0;
        for (var j = 0; j < pieces; j++)
        {
            double high = 0, plain = 0;
            var from = j * piece;
            for (var i = from; i < from + piece; i++)
            {
                var d = i > 0 ? block[i] - block[i - 1] : 0;
                high += d * d;
                low1 += (1 - pole) * (block[i] - low1);
                low2 += (1 - pole) * (low1 - low2);
                plain += low2 * low2;
            }
            _high[j] = (float)(high / piece);
            _plain[j] = (float)(plain / piece);
        }
        var found = 0;
        for (var j = BackgroundPieces; j < pieces && found < onsets.Length; j++)
        {
            var end = blockStart + (double)(j + 1) * piece / rate;
            if (end <= _seenUntil)
                continue;
            float background = 0, plainBackground = 0;
            for (var b = j - BackgroundPieces; b < j; b++)
            {
                background += _high[b];
                plainBackground += _plain[b];
            }
            background /= BackgroundPieces;
            plainBackground /= BackgroundPieces;
            if (_high[j] < FloorPower || _high[j] < RiseRatio * background)
                continue;
            var at = RiseStart(block, (j - 2) * piece, (j + 1) * piece, rate, MathF.Max(background, FloorPower / RiseRatio));
            var seconds = blockStart + (double)at / rate;
            if (seconds - _last < MergeSeconds)
                continue;
            _last = seconds;
            var rise = plainBackground > 0 ? _plain[j] / plainBackground : float.PositiveInfinity;
            onsets[found++] = new Onset(seconds, rise);
        }
        _seenUntil = nowSeconds;
        return found;
    }

    /// <summary>Forgets what was heard, as when listening starts again.</summary>
    public void Reset()
    {
        _seenUntil = double.NegativeInfinity;
        _last = double.NegativeInfinity;
    }

    // Where the rise begins: the first 1 ms stretch from 'from' on after which every 1 ms stretch up to 'to' holds at
    // least twice the background's power of the first difference. A strike over a ringing string comes up out of the
    // ringing, and this finds where it begins to, not where it has got well above it.
    private static int RiseStart(ReadOnlySpan<float> block, int from, int to, int rate, float background)
    {
        var step = Math.Max(1, rate / 1000);
        from = Math.Max(1, from);
        var start = to - step;
        for (var at = to - step; at >= from; at -= step)
        {
            double power = 0;
            for (var i = at; i < at + step; i++)
            {
                var d = block[i] - block[i - 1];
                power += d * d;
            }
            if (power / step < RiseShare * background)
                break;
            start = at;
        }
        return start;
    }
}

using System.Buffers.Binary;
using System.Globalization;

namespace Fretline.Game.Import;

/// <summary>Expands the version 6 container's compression: a bit stream of literal runs and back references into what was already written.</summary>
/// <remarks>
/// Bits are read from the top of each byte down. A 0 bit is followed by a 2-bit count of literal bytes; a 1 bit
/// by a 4-bit width w, then a w-bit offset back and a w-bit length (both with their lowest bit first).
/// </remarks>
internal static class Bcfz
{
    /// <summary>The expanded bytes: as many as the header names or the stream gives, at most <paramref name="maxBytes"/>; throws <see cref="SongFormatException"/> when a reference points before the start.</summary>
    public static byte[] Expand(byte[] bytes, int maxBytes)
    {
        if (bytes.Length < 8)
            throw new SongFormatException("the compressed container ends inside its header");
        var claimed = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (claimed < 0)
            throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the compressed container claims {claimed} bytes"));
        if (claimed > maxBytes)
            throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the compressed container claims {claimed} bytes, past the {maxBytes >> 20} MB a score may have"));
        var bits = new BitReader(bytes, 8);
        // The output grows with what the stream really gives, not with what the header claims.
        var output = new List<byte>(Math.Min(claimed, bytes.Length * 8));
        while (output.Count < claimed && bits.Left > 0)
        {
            if (bits.Bits(1) == 1)
            {
                var width = bits.Bits(4);
                var offset = bits.Reversed(width);
                var length = bits.Reversed(width);
                var from = output.Count - offset;
                if (offset == 0 || from < 0)
                    throw new SongFormatException(string.Create(CultureInfo.InvariantCulture, $"the compressed container refers {offset} bytes back from byte {output.Count}"));
                var take = Math.Min(Math.Min(offset, length), claimed - output.Count);
                for (var i = 0; i < take; i++)
                    output.Add(output[from + i]);
            }
            else
            {
                var count = bits.Reversed(2);
                for (var i = 0; i < count && bits.Left >= 8 && output.Count < claimed; i++)
                    output.Add((byte)bits.Bits(8));
            }
        }
        return [.. output];
    }

    private sealed class BitReader(byte[] bytes, int start)
    {
        private long _position = start * 8L;

        public long Left => bytes.Length * 8L - _position;

        // Bits past the end read as 0, so a cut stream ends the loop instead of failing inside a code.
        private int Bit()
        {
            if (_position >= bytes.Length * 8L)
            {
                _position++;
                return 0;
            }
            var bit = (bytes[_position >> 3] >> (7 - (int)(_position & 7))) & 1;
            _position++;
            return bit;
        }

        public int Bits(int count)
        {
            var value = 0;
            for (var i = 0; i < count; i++)
                value = (value << 1) | Bit();
            return value;
        }

        public int Reversed(int count)
        {
            var value = 0;
            for (var i = 0; i < count; i++)
                value |= Bit() << i;
            return value;
        }
    }
}

using System.Buffers.Binary;

namespace Fretline.Platform.Audio;

/// <summary>Writes canonical WAV files (one format chunk, one data chunk) that <see cref="WavReader"/> reads back, all at once or block by block.</summary>
/// <remarks>Integers are scaled by 2^15 or 2^23, rounded and clipped, the inverse of the reader, so a decoded file writes back bit for bit.</remarks>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    // Sizes a stream that cannot be rewound is left with, as streaming recorders do: "to the end of the file".
    private const uint Unknown = 0xFFFFFFFF;

    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly WavSampleFormat _format;
    private readonly int _bytesPerSample;
    private readonly byte[] _buffer = new byte[1 << 16];
    private long _dataBytes;

    /// <summary>Starts a WAV file of interleaved samples on a stream; the sizes in its header are filled in when the writer is disposed, where the stream can seek.</summary>
    public WavWriter(Stream stream, int sampleRate, int channels = 1, WavSampleFormat format = WavSampleFormat.Float32, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _stream = stream;
        _leaveOpen = leaveOpen;
        _format = format;
        _bytesPerSample = format switch
        {
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            _ => 4,
        };
        Span<byte> b = stackalloc byte[HeaderBytes];
        uint size = stream.CanSeek ? 0 : Unknown;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], size);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], (short)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * _bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * _bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], (short)(_bytesPerSample * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], size);
        stream.Write(b);
    }

    /// <summary>Writes interleaved samples in -1..1 to a file.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1, WavSampleFormat format = WavSampleFormat.Float32)
    {
        using var writer = new WavWriter(File.Create(path), sampleRate, channels, format);
        writer.Write(interleaved);
    }

    /// <summary>The bytes of a WAV file of interleaved samples in -1..1.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1, WavSampleFormat format = WavSampleFormat.Float32)
    {
        var bytes = new MemoryStream();
        using (var writer = new WavWriter(bytes, sampleRate, channels, format, leaveOpen: true))
            writer.Write(interleaved);
        return bytes.ToArray();
    }

    /// <summary>Appends interleaved samples in -1..1.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        int per = _buffer.Length / _bytesPerSample;
        while (!interleaved.IsEmpty)
        {
            var part = interleaved[..Math.Min(per, interleaved.Length)];
            var bytes = _buffer.AsSpan(0, part.Length * _bytesPerSample);
            Encode(part, bytes);
            _stream.Write(bytes);
            _dataBytes += bytes.Length;
            interleaved = interleaved[part.Length..];
        }
    }

    /// <summary>Fills in the sizes of the header (where the stream can seek) and closes the stream unless told to leave it open.</summary>
    public void Dispose()
    {
        if (_stream.CanSeek)
        {
            Span<byte> size = stackalloc byte[4];
            long end = _stream.Position;
            _stream.Position = 4;
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(36 + _dataBytes, Unknown));
            _stream.Write(size);
            _stream.Position = 40;
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(_dataBytes, Unknown));
            _stream.Write(size);
            _stream.Position = end;
        }
        if (!_leaveOpen)
            _stream.Dispose();
    }

    private void Encode(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        switch (_format)
        {
            case WavSampleFormat.Pcm16:
                for (int i = 0; i < samples.Length; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], (short)Math.Clamp(Math.Round(samples[i] * 32768.0), -32768, 32767));
                break;
            case WavSampleFormat.Pcm24:
                for (int i = 0; i < samples.Length; i++)
                {
                    int v = (int)Math.Clamp(Math.Round(samples[i] * 8388608.0), -8388608, 8388607);
                    bytes[3 * i] = (byte)v;
                    bytes[3 * i + 1] = (byte)(v >> 8);
                    bytes[3 * i + 2] = (byte)(v >> 16);
                }
                break;
            default:
                for (int i = 0; i < samples.Length; i++)
                    BinaryPrimitives.WriteSingleLittleEndian(bytes[(4 * i)..], samples[i]);
                break;
        }
    }
}

using System.Buffers.Binary;
using Fretline.Platform.Files;

namespace Fretline.Platform.Audio;

/// <summary>A WAV file read in blocks: the header at once, the samples as they are asked for, so a long recording never has to fit in memory.</summary>
/// <remarks>
/// Sizes are taken from what the file holds, not from what its header claims: a data chunk whose
/// size runs past the end (streaming recorders write 0xFFFFFFFF there) is read to the end of the
/// file. The first format chunk and the first data chunk are the ones that count.
/// </remarks>
public sealed class WavReader : IDisposable
{
    /// <summary>The lowest sample rate accepted, in Hz.</summary>
    public const int MinSampleRate = 1000;

    /// <summary>The highest sample rate accepted, in Hz: the highest a microphone records at.</summary>
    public const int MaxSampleRate = 192000;

    // Bytes of samples fetched from the file per read; a frame wider than that is fetched alone.
    private const int BlockBytes = 1 << 16;

    // The longest part of a format chunk that is looked at: the extensible form's sub-format ends at byte 26.
    private const int FormatBytes = 40;

    private readonly Stream _stream;
    private readonly string _path;
    private readonly WavSampleFormat _format;
    private readonly int _bytesPerSample;
    private readonly int _frameBytes;
    private readonly long _dataStart;
    private readonly byte[] _block;
    private float[]? _decoded;
    private long _frame;

    /// <summary>Reads the header of a WAV file held by a seekable stream, named <paramref name="path"/> in messages; throws <see cref="UnreadableFileException"/> when the game cannot play it.</summary>
    public WavReader(Stream stream, string path)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(path);
        _stream = stream;
        _path = path;
        long length = stream.Length;

        Span<byte> head = stackalloc byte[12];
        if (!ReadAt(0, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
            throw Fail("this is not a WAV file");

        bool haveFormat = false;
        int format = 0, channels = 0, bits = 0;
        long rate = 0;
        long dataStart = -1, dataBytes = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[FormatBytes];
        long pos = 12;
        while (pos + 8 <= length && !(haveFormat && dataStart >= 0))
        {
            if (!ReadAt(pos, chunk))
                break;
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = pos + 8;
            long available = Math.Min(size, length - body);
            if (chunk[..4].SequenceEqual("fmt "u8) && !haveFormat)
            {
                if (available < 16)
                    throw Fail("its description of how the sound is stored is cut short");
                var f = fmt[..(int)Math.Min(available, FormatBytes)];
                if (!ReadAt(body, f))
                    throw Fail("its description of how the sound is stored is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && f.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8) && dataStart < 0)
            {
                dataStart = body;
                dataBytes = Math.Max(available, 0);
            }
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }

        if (!haveFormat)
            throw Fail("it does not say how its sound is stored (it has no format chunk)");
        if (dataStart < 0)
            throw Fail("it holds no sound (no data chunk was found)");
        if (channels < 1)
            throw Fail("it has no sound channels");
        if (rate < MinSampleRate || rate > MaxSampleRate)
            throw Fail($"a sample rate of {rate} Hz is not supported ({MinSampleRate} to {MaxSampleRate} Hz)");
        (_format, _bytesPerSample) = (format, bits) switch
        {
            (1, 16) => (WavSampleFormat.Pcm16, 2),
            (1, 24) => (WavSampleFormat.Pcm24, 3),
            (3, 32) => (WavSampleFormat.Float32, 4),
            _ => throw Fail($"its samples are stored in a way the game cannot play (format {format} with {bits} bits; it plays 16- or 24-bit PCM and 32-bit float)"),
        };
        SampleRate = (int)rate;
        Channels = channels;
        _frameBytes = channels * _bytesPerSample;
        _dataStart = dataStart;
        Frames = dataBytes / _frameBytes;
        _block = new byte[Math.Max(_frameBytes, BlockBytes - BlockBytes % _frameBytes)];
    }

    /// <summary>Sample rate in Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Whole sample frames (one sample of each channel) that the file holds.</summary>
    public long Frames { get; }

    /// <summary>How the file stores each sample.</summary>
    public WavSampleFormat Format => _format;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)Frames / SampleRate;

    /// <summary>Opens a WAV file on disk; throws <see cref="UnreadableFileException"/> naming the file and what is wrong when the game cannot play it.</summary>
    public static WavReader Open(string path)
    {
        var stream = LocalFile.OpenRead(path);
        try
        {
            return new WavReader(stream, path);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads the next whole frames, interleaved, as samples in -1..1 (floats beyond it clipped, and those that are not numbers or infinite read as silence); returns the samples written, 0 at the end.</summary>
    public int Read(Span<float> interleaved)
    {
        int written = 0;
        int frames;
        while ((frames = Fetch((interleaved.Length - written) / Channels)) > 0)
        {
            Decode(_block.AsSpan(0, frames * _frameBytes), interleaved.Slice(written, frames * Channels));
            written += frames * Channels;
        }
        return written;
    }

    /// <summary>Reads the next frames mixed down to mono (the mean of the channels); returns the frames written, 0 at the end.</summary>
    public int ReadMono(Span<float> mono)
    {
        int written = 0;
        int frames;
        while ((frames = Fetch(mono.Length - written)) > 0)
        {
            var bytes = _block.AsSpan(0, frames * _frameBytes);
            var into = mono.Slice(written, frames);
            if (Channels == 1)
            {
                Decode(bytes, into);
            }
            else
            {
                _decoded ??= new float[_block.Length / _bytesPerSample];
                var all = _decoded.AsSpan(0, frames * Channels);
                Decode(bytes, all);
                for (int i = 0, k = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < Channels; c++)
                        sum += all[k++];
                    into[i] = sum / Channels;
                }
            }
            written += frames;
        }
        return written;
    }

    public void Dispose() => _stream.Dispose();

    // Fetches up to `wanted` frames into the block; returns how many, 0 at the end of the samples.
    private int Fetch(int wanted)
    {
        int frames = (int)Math.Min(Math.Min(wanted, _block.Length / _frameBytes), Frames - _frame);
        if (frames <= 0)
            return 0;
        var bytes = _block.AsSpan(0, frames * _frameBytes);
        int read;
        try
        {
            long at = _dataStart + _frame * _frameBytes;
            if (_stream.Position != at)
                _stream.Position = at;
            read = _stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        }
        catch (IOException e)
        {
            throw new UnreadableFileException(_path, LocalFile.Reason(e), e);
        }
        // A file that shrank while it was read ends at its last whole frame.
        frames = read / _frameBytes;
        _frame = frames == bytes.Length / _frameBytes ? _frame + frames : Frames;
        return frames;
    }

    private void Decode(ReadOnlySpan<byte> bytes, Span<float> into)
    {
        switch (_format)
        {
            case WavSampleFormat.Pcm16:
                for (int i = 0; i < into.Length; i++)
                    into[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(i * 2, 2)) / 32768f;
                break;
            case WavSampleFormat.Pcm24:
                for (int i = 0; i < into.Length; i++)
                {
                    int v = bytes[i * 3] | bytes[i * 3 + 1] << 8 | (sbyte)bytes[i * 3 + 2] << 16;
                    into[i] = v / 8388608f;
                }
                break;
            default:
                // A float file may hold anything a float can: what no recording can be reads as
                // silence, and what lies beyond full scale is clipped, as a sound card would.
                for (int i = 0; i < into.Length; i++)
                {
                    float v = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(i * 4, 4));
                    into[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                break;
        }
    }

    private bool ReadAt(long position, Span<byte> into)
    {
        try
        {
            _stream.Position = position;
            return _stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
        }
        catch (IOException e)
        {
            throw new UnreadableFileException(_path, LocalFile.Reason(e), e);
        }
    }

    private UnreadableFileException Fail(string reason) => new(_path, reason);
}

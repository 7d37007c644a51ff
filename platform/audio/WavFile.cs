using System.Buffers.Binary;

namespace Fretline.Platform.Audio;

/// <summary>A decoded WAV file: interleaved float samples in -1..1, the rate in Hz and the channel count.</summary>
public sealed class WavFile
{
    /// <summary>Interleaved samples, -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)Frames / SampleRate;

    public WavFile(float[] samples, int sampleRate, int channels)
    {
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Reads a WAV file from disk; throws <see cref="InvalidDataException"/> with a readable reason when it cannot be decoded.</summary>
    public static WavFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read {path}: {e.Message}", e);
        }
        return Decode(bytes, path);
    }

    /// <summary>Decodes 16- or 24-bit PCM or 32-bit float WAV bytes, mono or multi-channel.</summary>
    public static WavFile Decode(ReadOnlySpan<byte> bytes, string name = "wav")
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated final chunk (common when a recorder was killed) is read as far as it goes.
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    throw new InvalidDataException($"{name}: format chunk too short");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, available);
                haveData = true;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < 0)
                break;
        }

        if (!haveFormat)
            throw new InvalidDataException($"{name}: no format chunk");
        if (!haveData)
            throw new InvalidDataException($"{name}: no data chunk");
        if (channels < 1 || rate < 1)
            throw new InvalidDataException($"{name}: {channels} channels at {rate} Hz is not playable");

        float[] samples = (format, bits) switch
        {
            (1, 16) => Pcm16(data),
            (1, 24) => Pcm24(data),
            (3, 32) => Float32(data),
            _ => throw new InvalidDataException($"{name}: unsupported sample format {format} with {bits} bits (16- or 24-bit PCM or 32-bit float)"),
        };
        int whole = samples.Length - samples.Length % channels;
        if (whole != samples.Length)
            Array.Resize(ref samples, whole);
        return new WavFile(samples, rate, channels);
    }

    /// <summary>Channel <paramref name="channel"/> as its own array, or the mean of all channels when it is -1.</summary>
    public float[] Channel(int channel = -1)
    {
        if (Channels == 1)
            return (float[])Samples.Clone();
        var mono = new float[Frames];
        for (int i = 0; i < mono.Length; i++)
        {
            if (channel >= 0)
            {
                mono[i] = Samples[i * Channels + channel];
                continue;
            }
            float sum = 0;
            for (int c = 0; c < Channels; c++)
                sum += Samples[i * Channels + c];
            mono[i] = sum / Channels;
        }
        return mono;
    }

    private static float[] Pcm16(ReadOnlySpan<byte> data)
    {
        var s = new float[data.Length / 2];
        for (int i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        return s;
    }

    private static float[] Pcm24(ReadOnlySpan<byte> data)
    {
        var s = new float[data.Length / 3];
        for (int i = 0; i < s.Length; i++)
        {
            int v = data[i * 3] | data[i * 3 + 1] << 8 | (sbyte)data[i * 3 + 2] << 16;
            s[i] = v / 8388608f;
        }
        return s;
    }

    private static float[] Float32(ReadOnlySpan<byte> data)
    {
        var s = new float[data.Length / 4];
        for (int i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
        return s;
    }
}

using Fretline.Platform.Files;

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

    /// <summary>Reads a whole WAV file from disk; throws <see cref="UnreadableFileException"/> naming the file and what is wrong when it cannot be decoded.</summary>
    public static WavFile Read(string path)
    {
        using var reader = WavReader.Open(path);
        return Load(reader, path);
    }

    /// <summary>Decodes the bytes of a WAV file (16- or 24-bit PCM or 32-bit float, mono or multi-channel), named <paramref name="name"/> in messages.</summary>
    public static WavFile Decode(byte[] bytes, string name = "wav")
    {
        using var reader = new WavReader(new MemoryStream(bytes, writable: false), name);
        return Load(reader, name);
    }

    private static WavFile Load(WavReader reader, string name)
    {
        long count = reader.Frames * reader.Channels;
        if (count > Array.MaxLength)
            throw new UnreadableFileException(name, "it is too long to be read whole");
        var samples = new float[count];
        reader.Read(samples);
        return new WavFile(samples, reader.SampleRate, reader.Channels);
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
}

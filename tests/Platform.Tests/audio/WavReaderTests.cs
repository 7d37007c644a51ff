/*
 * Checks WavReader and WavFile on files written to a temporary folder. A table pairs file contents
 * with the summary or the refusal they must give; the remaining tests look at what is allocated
 * when a header claims too much, and at reading in blocks. xUnit builds a new instance for each
 * case, so each has its own folder, which Dispose removes.
 */
using Fretline.Platform.Audio;
using Fretline.Platform.Files;
using static Fretline.Tests.Support.WavBytes;

namespace Fretline.Tests.Audio;

/// <summary>
/// SpectrumTests names the same collection, and xUnit doesn't run tests of one collection in
/// parallel.
/// </summary>
[Collection(MeasuredAlone.Name)]
public sealed class WavReaderTests : IDisposable
{
    private static readonly float[] Four = [0.5f, -0.5f, 0.25f, 0f];
    /// <summary>
    /// Must stay below Four, because static fields are initialised in the order they are written.
    /// The four values lie on the 16-bit grid and so read back exactly; they take 8 bytes.
    /// </summary>
    private static readonly byte[] FourPcm = Samples(WavSampleFormat.Pcm16, Four);

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-wav-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    // (case, file, what it reads as: "rate channels frames first-sample", or the reason it is refused).
    public static TheoryData<string, byte[], string> Files => new()
    {
        { "plain", Riff(Format(44100), Chunk("data", FourPcm)), "44100 1 4 0.5" },
        { "data size past the end", Riff(Format(44100), Chunk("data", FourPcm, 0xFFFFFFFF)), "44100 1 4 0.5" },
        { "data size a little past the end", Riff(Format(44100), Chunk("data", FourPcm, 100)), "44100 1 4 0.5" },
        { "last frame cut", Riff(Format(44100, 2), Chunk("data", FourPcm[..6])), "44100 2 1 0" },
        { "odd chunk padded", Riff(Format(44100), Chunk("LIST", [1, 2, 3]), Chunk("data", FourPcm)), "44100 1 4 0.5" },
        { "format after the data", Riff(Chunk("data", FourPcm), Format(22050)), "22050 1 4 0.5" },
        { "a second format after the data", Riff(Format(44100), Chunk("data", FourPcm), Format(8000, 2, 24)), "44100 1 4 0.5" },
        { "two data chunks", Riff(Format(44100), Chunk("data", FourPcm), Chunk("data", Samples(WavSampleFormat.Pcm16, -1, -1))), "44100 1 4 0.5" },
        { "extensible float", Riff(Chunk("fmt ", [.. Format(48000, 1, 32, 0xFFFE)[8..], 22, 0, 32, 0, 4, 0, 0, 0, 3, 0, 0, 0, 0, 0, 16, 0]), Chunk("data", Samples(WavSampleFormat.Float32, Four))), "48000 1 4 0.5" },
        { "highest rate", Riff(Format(192000), Chunk("data", FourPcm)), "192000 1 4 0.5" },
        { "rate 2^30", Riff(Format(1u << 30), Chunk("data", FourPcm)), "a sample rate of 1073741824 Hz is not supported (1000 to 192000 Hz)" },
        { "rate 4 GHz", Riff(Format(4_000_000_000), Chunk("data", FourPcm)), "a sample rate of 4000000000 Hz is not supported (1000 to 192000 Hz)" },
        { "rate just above", Riff(Format(192001), Chunk("data", FourPcm)), "a sample rate of 192001 Hz is not supported (1000 to 192000 Hz)" },
        { "rate 0", Riff(Format(0), Chunk("data", FourPcm)), "a sample rate of 0 Hz is not supported (1000 to 192000 Hz)" },
        { "no channels", Riff(Format(44100, 0), Chunk("data", FourPcm)), "it has no sound channels" },
        { "8-bit", Riff(Format(44100, 1, 8), Chunk("data", FourPcm)), "its samples are stored in a way the game cannot play (format 1 with 8 bits; it plays 16- or 24-bit PCM and 32-bit float)" },
        { "64-bit float", Riff(Format(44100, 1, 64, 3), Chunk("data", FourPcm)), "its samples are stored in a way the game cannot play (format 3 with 64 bits; it plays 16- or 24-bit PCM and 32-bit float)" },
        { "format cut short", Riff(Chunk("fmt ", new byte[10])), "its description of how the sound is stored is cut short" },
        { "no format", Riff(Chunk("data", FourPcm)), "it does not say how its sound is stored (it has no format chunk)" },
        { "no data", Riff(Format(44100)), "it holds no sound (no data chunk was found)" },
        { "a chunk before the data claims the rest", Riff(Format(44100), Chunk("junk", new byte[16], 0xFFFFFFF0), Chunk("data", FourPcm)), "it holds no sound (no data chunk was found)" },
        { "text", "hello, not audio"u8.ToArray(), "this is not a WAV file" },
        { "header only", "RIFF"u8.ToArray(), "this is not a WAV file" },
    };

    /// <summary>
    /// In "last frame cut", 6 bytes at 4 bytes per stereo frame leave one whole frame; its 0.5 and
    /// -0.5 cancel in the mono mix, hence "44100 2 1 0".
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_what_the_file_holds_or_says_what_is_wrong(string name, byte[] file, string expected)
    {
        // The case name becomes the file name, so a new case needs a name the file system accepts.
        var path = Path.Combine(_folder, name + ".wav");
        File.WriteAllBytes(path, file);
        string result;
        try
        {
            using var reader = WavReader.Open(path);
            var first = new float[1];
            reader.ReadMono(first);
            // An accepted file gives this summary and a refused one its reason, so the one
            // comparison at the end also catches a file wrongly accepted or refused.
            result = $"{reader.SampleRate} {reader.Channels} {reader.Frames} {first[0]}";
        }
        catch (UnreadableFileException e)
        {
            // The message must be the path, a colon and the reason. An exception of another type
            // isn't caught and fails the case.
            Assert.Equal($"{path}: {e.Reason}", e.Message);
            result = e.Reason;
        }
        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_huge_chunk_before_the_data_is_stepped_over_not_read()
    {
        var path = Path.Combine(_folder, "huge.wav");
        const uint huge = 1u << 30;
        using (var file = File.Create(path))
        {
            // The LIST header claims 2^30 bytes but brings none; lengthening the file supplies
            // them. The size is even, so no padding byte is due before the next chunk.
            file.Write(Riff(Format(44100), Chunk("LIST", [], huge)));
            // A sparse gigabyte: the reader must seek past it.
            file.SetLength(file.Length + huge);
            // SetLength leaves the position where it was when a file grows. Without this seek the
            // data chunk would land inside the LIST body and be stepped over with it.
            file.Seek(0, SeekOrigin.End);
            file.Write(Chunk("data", FourPcm));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var wav = WavFile.Read(path);
        // The counter covers the current thread alone, so the read has to happen on it. One
        // mebibyte is a thousandth of the chunk, so buffering the chunk would go far beyond it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(Four, wav.Samples);
    }

    [Fact]
    public void What_is_allocated_follows_the_file_not_the_size_its_header_claims()
    {
        var path = Path.Combine(_folder, "claims.wav");
        // 88,200 bytes are 44,100 frames of 2 bytes, while the header claims almost 4 GiB.
        File.WriteAllBytes(path, Riff(Format(44100), Chunk("data", new byte[88200], 0xFFFFFFFF)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var wav = WavFile.Read(path);
        // As floats the samples take 176,400 bytes, which leaves the limit of 1,048,576 ample room
        // for working buffers.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(44100, wav.Frames);
    }

    [Theory]
    [InlineData(1, WavSampleFormat.Pcm16)]
    [InlineData(2, WavSampleFormat.Pcm24)]
    [InlineData(3, WavSampleFormat.Float32)]
    public void Blocks_of_any_size_give_the_samples_of_the_whole_file(int channels, WavSampleFormat format)
    {
        // Goes one frame past 150,000 samples and keeps frames whole: 150,001 samples for one
        // channel, 150,002 for two and 150,003 for three.
        var interleaved = Sine.Samples(220, 44100, 3 * 50_000 + channels - 3 * 50_000 % channels);
        var path = Path.Combine(_folder, "tone.wav");
        WavWriter.Write(path, interleaved, 44100, channels, format);
        var whole = WavFile.Read(path);

        using var reader = WavReader.Open(path);
        var mono = new List<float>();
        // 777 divides none of the frame counts, so the last block is partly filled: 150,001 mono
        // frames make 193 full blocks and 40 frames.
        var block = new float[777];
        int read;
        // ReadMono returns how many samples it put in the block, and 0 ends the loop. Past that
        // count the block still holds older samples, so only the filled part is kept.
        while ((read = reader.ReadMono(block)) > 0)
            mono.AddRange(block.AsSpan(0, read));
        Assert.Equal(whole.Channel(), mono);
    }
}

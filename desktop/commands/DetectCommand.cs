using System.CommandLine;
using Fretline.Platform.Audio;
using Fretline.Platform.Files;
using Fretline.Platform.Ui;
using Fretline.Platform.Detector;

namespace Fretline.Desktop.Commands;

/// <summary>The <c>detect</c> command: prints the pitch of every 20 ms step of a WAV file.</summary>
public static class DetectCommand
{
    // Segments read from the file and analysed at a time: the file is streamed, whatever its length.
    // Blocks end where segments end, so the detector filters the same pieces as it would in one pass.
    private const int BlockSegments = 64;

    /// <summary>The command for the command line.</summary>
    public static Command Create()
    {
        var file = new Argument<string>("FILE.wav") { Description = "The recording to analyse" };
        var command = new Command("detect", "Prints the detected pitch of every 20 ms step: \"<start seconds>\\t<Hz>\" (0 = no pitch)");
        command.Arguments.Add(file);
        command.SetAction(result => Run(result.GetValue(file)!, Console.Out, Console.Error));
        return command;
    }

    /// <summary>Reads <paramref name="wavPath"/> in blocks (mono mix) and writes "&lt;start seconds&gt;\t&lt;Hz&gt;" per 20 ms step; returns 0, or 1 with one line on <paramref name="error"/> when the file cannot be read.</summary>
    public static int Run(string wavPath, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            using var wav = WavReader.Open(wavPath);
            if (wav.SampleRate < PitchDetector.MinSampleRate)
            {
                error.WriteLine($"detect: {EscapedText.Escape(wavPath)}: a sample rate of {wav.SampleRate} Hz is too low (at least {PitchDetector.MinSampleRate} Hz)");
                return 1;
            }
            long rate = wav.SampleRate;
            var lines = new PitchLines(wav.SampleRate, output);
            var block = new float[(BlockSegments + 1) * rate / PitchDetector.SegmentsPerSecond];
            long consumed = 0;
            for (long segments = BlockSegments; ; segments += BlockSegments)
            {
                int wanted = (int)(segments * rate / PitchDetector.SegmentsPerSecond - consumed);
                int read = wav.ReadMono(block.AsSpan(0, wanted));
                lines.Add(block.AsSpan(0, read));
                consumed += read;
                if (read < wanted)
                    break;
            }
            lines.Flush();
            return 0;
        }
        catch (UnreadableFileException e)
        {
            error.WriteLine("detect: " + EscapedText.Escape(e.Message));
            return 1;
        }
        catch (IOException e)
        {
            error.WriteLine($"detect: the output cannot be written ({LocalFile.Describe(e)})");
            return 1;
        }
    }

    /// <summary>Writes one "&lt;start seconds&gt;\t&lt;Hz&gt;" line per 20 ms step of mono samples at <paramref name="sampleRate"/> Hz; the time is that of the first sample the estimate is drawn from.</summary>
    public static void Detect(ReadOnlySpan<float> samples, int sampleRate, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var lines = new PitchLines(sampleRate, output);
        lines.Add(samples);
        lines.Flush();
    }
}

using System.CommandLine;
using System.Globalization;
using Fretline.Platform.Audio;
using Fretline.Platform.Pitch;

namespace Fretline.Desktop.Commands;

/// <summary>The <c>detect</c> command: prints the pitch of every 20 ms step of a WAV file.</summary>
public static class DetectCommand
{
    // Characters gathered before they are handed to the output writer.
    private const int ChunkChars = 16384;

    /// <summary>The command for the command line.</summary>
    public static Command Create()
    {
        var file = new Argument<string>("FILE.wav") { Description = "The recording to analyse" };
        var command = new Command("detect", "Prints the detected pitch of every 20 ms step: \"<start seconds>\\t<Hz>\" (0 = no pitch)");
        command.Arguments.Add(file);
        command.SetAction(result => Run(result.GetValue(file)!, Console.Out, Console.Error));
        return command;
    }

    /// <summary>Decodes <paramref name="wavPath"/> (mono mix) and writes "&lt;start seconds&gt;\t&lt;Hz&gt;" per 20 ms step; returns 0, or 1 with one line on <paramref name="error"/> when the file cannot be read.</summary>
    public static int Run(string wavPath, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        WavFile wav;
        try
        {
            wav = WavFile.Read(wavPath);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"detect: {e.Message}");
            return 1;
        }
        if (wav.SampleRate < PitchEstimator.MinSampleRate)
        {
            error.WriteLine($"detect: {wavPath}: a sample rate of {wav.SampleRate} Hz is too low (at least {PitchEstimator.MinSampleRate} Hz)");
            return 1;
        }

        // A mono file's samples are used as they are, without a copy.
        Detect(wav.Channels == 1 ? wav.Samples : wav.Channel(), wav.SampleRate, output);
        return 0;
    }

    /// <summary>Writes one "&lt;start seconds&gt;\t&lt;Hz&gt;" line per 20 ms step of mono samples at <paramref name="sampleRate"/> Hz; the time is that of the first sample the estimate is drawn from.</summary>
    public static void Detect(float[] samples, int sampleRate, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(output);
        var detector = new PitchDetector { SampleRate = sampleRate };
        var frequencies = new float[(long)samples.Length * PitchDetector.SegmentsPerSecond / sampleRate + 1];
        int segments = detector.Analyse(samples, frequencies);

        // Segment k's estimate is drawn from the window ending where the segment ends; the
        // first segments, whose window reaches back before the start, are not printed.
        int window = detector.WindowLength;
        double rate = sampleRate;
        // Lines are gathered into large writes: a console writer flushes on every call.
        string newLine = output.NewLine;
        var text = new char[ChunkChars + 64 + newLine.Length];
        int filled = 0;
        for (int k = 0; k < segments; k++)
        {
            long end = (long)(k + 1) * sampleRate / PitchDetector.SegmentsPerSecond;
            long start = end - window;
            if (start < 0)
                continue;
            var line = text.AsSpan(filled);
            (start / rate).TryFormat(line, out int used, "F6", CultureInfo.InvariantCulture);
            line[used++] = '\t';
            float f = frequencies[k];
            if (f > 0)
            {
                f.TryFormat(line[used..], out int more, "F3", CultureInfo.InvariantCulture);
                used += more;
            }
            else
            {
                line[used++] = '0';
            }
            newLine.CopyTo(line[used..]);
            filled += used + newLine.Length;
            if (filled >= ChunkChars)
            {
                output.Write(text, 0, filled);
                filled = 0;
            }
        }
        if (filled > 0)
            output.Write(text, 0, filled);
    }
}

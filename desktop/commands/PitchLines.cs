using System.Globalization;
using Fretline.Platform.Detector;

namespace Fretline.Desktop.Commands;

/// <summary>Feeds mono samples to a pitch detector block by block and writes "&lt;start seconds&gt;\t&lt;Hz&gt;" for every 20 ms segment completed.</summary>
/// <remarks>
/// Segment k's estimate is drawn from the window ending where the segment ends, so its time is
/// that of the window's first sample; the first segments, whose window reaches back before the
/// start, are not written.
/// </remarks>
internal sealed class PitchLines
{
    // Characters gathered before they are handed to the output writer: a console writer flushes on every call.
    private const int ChunkChars = 16384;

    private readonly PitchDetector _detector;
    private readonly TextWriter _output;
    private readonly int _rate;
    private readonly string _newLine;
    private readonly char[] _text;
    private float[] _frequencies = [];
    private int _filled;

    public PitchLines(int sampleRate, TextWriter output)
    {
        _detector = new PitchDetector { SampleRate = sampleRate };
        _rate = sampleRate;
        _output = output;
        _newLine = output.NewLine;
        _text = new char[ChunkChars + 64 + _newLine.Length];
    }

    /// <summary>Analyses the next samples of the signal and writes the lines of the segments they complete.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        long needed = (long)samples.Length * PitchDetector.SegmentsPerSecond / _rate + 2;
        if (_frequencies.Length < needed)
            _frequencies = new float[needed];
        long first = _detector.SegmentCount;
        int segments = _detector.Analyse(samples, _frequencies);
        int window = _detector.WindowLength;
        double rate = _rate;
        for (int j = 0; j < segments; j++)
        {
            long end = (first + j + 1) * _rate / PitchDetector.SegmentsPerSecond;
            long start = end - window;
            if (start < 0)
                continue;
            var line = _text.AsSpan(_filled);
            (start / rate).TryFormat(line, out int used, "F6", CultureInfo.InvariantCulture);
            line[used++] = '\t';
            float f = _frequencies[j];
            if (f > 0)
            {
                f.TryFormat(line[used..], out int more, "F3", CultureInfo.InvariantCulture);
                used += more;
            }
            else
            {
                line[used++] = '0';
            }
            _newLine.CopyTo(line[used..]);
            _filled += used + _newLine.Length;
            if (_filled >= ChunkChars)
                Flush();
        }
    }

    /// <summary>Hands the gathered lines to the output.</summary>
    public void Flush()
    {
        if (_filled > 0)
            _output.Write(_text, 0, _filled);
        _filled = 0;
    }
}

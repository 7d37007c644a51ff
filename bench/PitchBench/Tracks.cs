using System.Globalization;
using Fretline.Platform.Detector;

namespace Fretline.Bench.Pitch;

/// <summary>Pitch tracks of a clip from this project's detector and from the peer command-line detector, each point with the time each detector prints and the end of the window its estimate is drawn from, in seconds.</summary>
public static class Tracks
{
    /// <summary>The detector's estimate of every 20 ms segment, stamped as the detect command prints it (the start of its window); the first segments' windows reach back before the clip, into the silence the detector starts from.</summary>
    public static List<Point> Ours(BenchCase c)
    {
        var detector = new PitchDetector { SampleRate = c.Rate };
        var frequencies = new float[(long)c.Samples.Length * PitchDetector.SegmentsPerSecond / c.Rate + 1];
        int n = detector.Analyse(c.Samples, frequencies);
        double window = (double)detector.WindowLength / c.Rate;
        var track = new List<Point>(n);
        for (int k = 0; k < n; k++)
        {
            double end = (double)((long)(k + 1) * c.Rate / PitchDetector.SegmentsPerSecond) / c.Rate;
            track.Add(new Point(end - window, end, frequencies[k]));
        }
        return track;
    }

    /// <summary>The game's path: every 1/60 s the newest 100 ms of the clip (silence before it) handed to the detector as one block, as the tuner and the board do, and its latest frequency read; each point is stamped at the start of the window ending with the block, as <see cref="Ours"/> is.</summary>
    /// <remarks>The level gate of the game is left out: it is a setting of the listener, not of the detector, and would only blank the quiet copies.</remarks>
    public static List<Point> Game(BenchCase c)
    {
        var detector = new PitchDetector { SampleRate = c.Rate };
        int length = (int)MathF.Round(c.Rate * GameBlockMs / 1000f);
        var block = new float[length];
        double window = (double)detector.WindowLength / c.Rate;
        var track = new List<Point>();
        for (long frame = 1; ; frame++)
        {
            long end = frame * c.Rate / GameFrameRate;
            if (end > c.Samples.Length)
                break;
            long from = end - length;
            Array.Clear(block);
            long skip = Math.Max(0, -from);
            Array.Copy(c.Samples, from + skip, block, skip, length - skip);
            detector.Analyse(block);
            track.Add(new Point((double)end / c.Rate - window, (double)end / c.Rate, detector.LastFrequency));
        }
        return track;
    }

    /// <summary>Frames per second of the game, and the length in ms of the block it reads each frame.</summary>
    public const int GameFrameRate = 60, GameBlockMs = 100;

    /// <summary>Lines of the peer detector with the given method and buffer for a WAV file, hop 20 ms; its frame at t holds the buffer ending at t + hop.</summary>
    public static List<Point> Aubio(string wav, int rate, string method, int buffer)
    {
        double hop = (double)(rate / 50) / rate;
        var track = new List<Point>();
        foreach (var (t, hz) in Parse(ChildCpu.Output("aubiopitch", AubioArgs(wav, rate, method, buffer))))
            track.Add(new Point(t, t + hop, hz));
        return track;
    }

    /// <summary>Arguments of the peer detector for one file.</summary>
    public static string[] AubioArgs(string wav, int rate, string method, int buffer) =>
        ["-i", wav, "-p", method, "-B", buffer.ToString(CultureInfo.InvariantCulture), "-H", (rate / 50).ToString(CultureInfo.InvariantCulture)];

    private static List<(double, double)> Parse(string text)
    {
        var track = new List<(double, double)>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2
                && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double hz))
                track.Add((t, hz));
        }
        return track;
    }
}

using System.Globalization;
using Fretline.Desktop.Commands;

namespace Fretline.Bench.Pitch;

/// <summary>Pitch tracks of a clip from this project's detector and from the peer command-line detector.</summary>
public static class Tracks
{
    /// <summary>Lines of the detect command for the clip, parsed.</summary>
    public static List<(double Time, double Hz)> Ours(BenchCase c)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        DetectCommand.Detect(c.Samples, c.Rate, text);
        return Parse(text.ToString());
    }

    /// <summary>Lines of the peer detector with the given method and buffer for a WAV file, hop 20 ms.</summary>
    public static List<(double Time, double Hz)> Aubio(string wav, int rate, string method, int buffer) =>
        Parse(ChildCpu.Output("aubiopitch", AubioArgs(wav, rate, method, buffer)));

    /// <summary>Arguments of the peer detector for one file.</summary>
    public static string[] AubioArgs(string wav, int rate, string method, int buffer) =>
        ["-i", wav, "-p", method, "-B", buffer.ToString(CultureInfo.InvariantCulture), "-H", (rate / 50).ToString(CultureInfo.InvariantCulture)];

    private static List<(double Time, double Hz)> Parse(string text)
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

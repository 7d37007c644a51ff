using System.Globalization;
using System.Text.RegularExpressions;

namespace Fretline.Tests.Board;

/// <summary>The notes a board run said were due, each with its pitch name and its time in seconds since the board loaded, and the notes its strings sounded.</summary>
internal static partial class DueSchedule
{
    public readonly record struct Due(string Pitch, int String, int Fret, double Seconds);

    public static List<Due> Read(IEnumerable<string> lines)
    {
        var due = new List<Due>();
        foreach (var line in lines)
        {
            var m = DueLine().Match(line);
            if (m.Success)
            {
                due.Add(new Due(m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
            }
        }
        return due;
    }

    /// <summary>The notes the strings sounded, in order, from the "Sounds:" lines: pitch name, string and fret.</summary>
    public static List<(string Pitch, int String, int Fret)> Sounded(IEnumerable<string> lines)
    {
        var sounded = new List<(string, int, int)>();
        foreach (var line in lines)
        {
            var m = SoundsLine().Match(line);
            if (m.Success)
                sounded.Add((m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        }
        return sounded;
    }

    /// <summary>The hits and notes of the "Song end:" line, or null when the run has none.</summary>
    public static (int Hits, int Notes)? SongEnd(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var m = SongEndLine().Match(line);
            if (m.Success)
                return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        return null;
    }

    [GeneratedRegex(@"^Due: (\S+) \(string (\d+), fret (\d+)\) at ([0-9.]+) s$")]
    private static partial Regex DueLine();

    [GeneratedRegex(@"^Sounds: (\S+) \(string (\d+), fret (\d+)\)$")]
    private static partial Regex SoundsLine();

    [GeneratedRegex(@"^Song end: (\d+)/(\d+) notes hit \(\d+%\)$")]
    private static partial Regex SongEndLine();
}

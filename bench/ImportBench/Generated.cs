using System.Globalization;
using Fretline.Tests.Support;

namespace Fretline.Bench.Import;

/// <summary>Song files of many bars (and tracks) written for the bench: eight eighth notes a bar, a chord on every fourth.</summary>
public static class Generated
{
    /// <summary>A version 5 tab file; returns its path.</summary>
    public static string GuitarPro(string folder, int tracks, int bars)
    {
        var rows = new GuitarProBytes.Beat[bars][];
        for (var b = 0; b < bars; b++)
        {
            rows[b] = [.. Enumerable.Range(0, 8).Select(i => i % 4 == 0
                ? new GuitarProBytes.Beat(1, (6, (b + i) % 12), (4, (b + i + 2) % 12), (3, (b + i + 2) % 12))
                : new GuitarProBytes.Beat(1, (1 + i % 6, (b * 3 + i) % 15)))];
        }
        return Save(folder, $"bench-{tracks}x{bars}.gp5", GuitarProBytes.Write(5, 120, "Bench", tracks, rows));
    }

    /// <summary>A MusicXML file with a notation and a tab staff; returns its path.</summary>
    public static string MusicXml(string folder, int bars)
    {
        var rows = new MusicXmlText.N[bars][];
        for (var b = 0; b < bars; b++)
            rows[b] = [.. Enumerable.Range(0, 8).Select(i => new MusicXmlText.N(1 + i % 6, (b + i) % 15, 0.5))];
        return Save(folder, $"bench-{bars}.musicxml", System.Text.Encoding.UTF8.GetBytes(MusicXmlText.Score(120, "E2 A2 D3 G3 B3 E4", [], rows)));
    }

    /// <summary>A MIDI file of one track; returns its path.</summary>
    public static string Midi(string folder, int bars)
    {
        var notes = new List<(double, int, double)>();
        for (var b = 0; b < bars; b++)
        {
            for (var i = 0; i < 8; i++)
            {
                notes.Add((b * 2 + i * 0.25, 45 + (b * 5 + i * 3) % 30, 0.25));
                if (i % 4 == 0)
                    notes.Add((b * 2 + i * 0.25, 40 + (b + i) % 12, 0.5));
            }
        }
        return Save(folder, string.Create(CultureInfo.InvariantCulture, $"bench-{bars}.mid"), MidiBytes.Write(120, notes));
    }

    private static string Save(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

using System.Globalization;
using System.Text;
using Fretline.Game.Library;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>What the song file picker shows and logs of a song: the start of a score's text, a few lines about a converted or kept song, all bounded.</summary>
public static class PickerText
{
    /// <summary>Most characters of the text shown in the label.</summary>
    public const int MaxShownChars = 600;

    /// <summary>Most lines of the text shown in the label.</summary>
    public const int MaxShownLines = 3;

    /// <summary>Most characters of a line shown in the label.</summary>
    public const int MaxShownLineChars = 96;

    /// <summary>Most characters of the text written to the engine log.</summary>
    public const int MaxLoggedChars = 2000;

    /// <summary>What the label says of a converted song: its title and artist, then the track played, each line cut as <see cref="Preview"/> cuts them.</summary>
    public static string About(ImportedSong song) => Shown(string.Create(CultureInfo.InvariantCulture,
        $"{Heading(song.Title, song.Artist)}\nTrack {song.TrackIndex}: {song.Track} · {TuningNames.Describe(song.Tuning)} · {song.Notes} notes · {SongLength.Text(song.Seconds)}"));

    /// <summary>What the label says of a kept song: its title and artist, then the track, tuning and length.</summary>
    public static string About(KeptSong song) => Shown(string.Create(CultureInfo.InvariantCulture,
        $"{Heading(song.Title, song.Artist)}\n{song.Track} · {TuningNames.Describe(song.Tuning)} · {SongLength.Text(song.Seconds)}"));

    // Titles and names come from files: a turn of direction or a terminal's escape in them is shown escaped.
    private static string Shown(string text) => Preview(EscapedText.Escape(text, keepLineBreaks: true));

    private static string Heading(string title, string artist) => artist.Length > 0 ? $"{title} — {artist}" : title;

    /// <summary>The start of a text as the label shows it: a few lines, each cut short, tabs as spaces; a last line "…" when there is more.</summary>
    public static string Preview(string text)
    {
        var shown = new StringBuilder();
        var lines = 0;
        var rest = text.AsSpan().TrimEnd().EnumerateLines();
        var more = rest.MoveNext();
        while (more)
        {
            var line = rest.Current.TrimEnd();
            more = rest.MoveNext();
            var length = Math.Min(line.Length, MaxShownLineChars);
            if ((more && lines == MaxShownLines - 1) || shown.Length + length + 3 > MaxShownChars)
            {
                shown.Append(lines > 0 ? "\n…" : "…");
                break;
            }
            if (lines > 0)
                shown.Append('\n');
            var cut = line.Length > MaxShownLineChars ? line[..(MaxShownLineChars - 1)] : line;
            foreach (var c in cut)
                shown.Append(c == '\t' ? ' ' : char.IsControl(c) ? '·' : c);
            if (cut.Length < line.Length)
                shown.Append('…');
            lines++;
        }
        return shown.ToString();
    }

    /// <summary>The text, or its start and its length when it is longer than the bound.</summary>
    public static string Bounded(string text, int maxChars) =>
        text.Length <= maxChars ? text : $"{text[..maxChars]}… ({text.Length} characters in all)";
}

using System.Globalization;

namespace Fretline.Game.Library;

/// <summary>A song's length as a player reads it: minutes and seconds ("3:07"), hours too past an hour ("1:02:07").</summary>
public static class SongLength
{
    /// <summary>The length of a number of seconds, rounded to the second.</summary>
    public static string Text(double seconds)
    {
        var whole = double.IsFinite(seconds) ? (long)Math.Round(Math.Max(seconds, 0)) : 0;
        return whole >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

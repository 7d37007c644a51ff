namespace Fretline.Game.Practice;

/// <summary>A play's score: the share of its notes hit, in whole % (halves up), comparable between plays of any length, speed or loop.</summary>
public static class PlayScore
{
    /// <summary>The score of <paramref name="hits"/> of <paramref name="notes"/>; 0 with no notes.</summary>
    public static int Percent(int hits, int notes) =>
        notes <= 0 ? 0 : (int)Math.Round(100.0 * Math.Clamp(hits, 0, notes) / notes, MidpointRounding.AwayFromZero);
}

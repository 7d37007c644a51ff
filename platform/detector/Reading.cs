namespace Fretline.Platform.Detector;

/// <summary>One stage's reading of a segment: the pitch in Hz (0 for none), how clearly the signal repeats at its period (0 to 1), and why the stage gave it.</summary>
internal readonly record struct Reading(float Hz, float Clarity, ReadingWhy Why)
{
    /// <summary>No pitch, for the given reason.</summary>
    public static Reading None(ReadingWhy why) => new(0, 0, why);

    /// <summary>Whether the reading names a pitch.</summary>
    public bool HasPitch => Hz > 0;

    /// <summary>Whether two pitches in Hz lie within <paramref name="share"/> of each other (both above 0).</summary>
    public static bool Near(float a, float b, double share) => a > 0 && b > 0 && Math.Abs(a / b - 1) <= share;
}

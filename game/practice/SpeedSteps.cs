using System.Globalization;

namespace Fretline.Game.Practice;

/// <summary>The board's playing speeds: 40 to 150 % of the song's tempo in steps of 5 %.</summary>
public static class SpeedSteps
{
    /// <summary>The slowest speed, in % of the song's tempo.</summary>
    public const int MinPercent = 40;

    /// <summary>The fastest speed, in %.</summary>
    public const int MaxPercent = 150;

    /// <summary>The step between two speeds, in %.</summary>
    public const int StepPercent = 5;

    /// <summary>The song's own tempo, in %.</summary>
    public const int FullPercent = 100;

    /// <summary>The nearest speed there is to a percentage (halves go up), within 40 to 150 %.</summary>
    public static int Snap(int percent) =>
        Math.Clamp((int)Math.Round(percent / (double)StepPercent, MidpointRounding.AwayFromZero) * StepPercent, MinPercent, MaxPercent);

    /// <summary>The next speed up ("Speed +"), or the fastest.</summary>
    public static int Faster(int percent) => Snap(Snap(percent) + StepPercent);

    /// <summary>The next speed down ("Speed −"), or the slowest.</summary>
    public static int Slower(int percent) => Snap(Snap(percent) - StepPercent);

    /// <summary>The time scale of a speed: 0.75 for 75 %.</summary>
    public static float Scale(int percent) => percent / 100f;

    /// <summary>How the board shows a speed: "Speed 75 %".</summary>
    public static string Caption(int percent) => "Speed " + percent.ToString(CultureInfo.InvariantCulture) + " %";
}

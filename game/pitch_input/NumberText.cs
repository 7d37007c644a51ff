using System.Globalization;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>How the detection settings and levels write a number.</summary>
internal static class NumberText
{
    /// <summary>A number in the general format of up to seven significant digits ("5", "-30", "12.5").</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A label text of a prefix and a number, built only when the number changes.</summary>
    public static CachedText<float> After(string prefix) => new(value => prefix + Format(value));
}

using System.Globalization;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>Writes a prefix and a number into a label, building the text only when the number changes.</summary>
internal sealed class NumberText(string prefix)
{
    private float _shown = float.NaN;
    private bool _any;

    /// <summary>A number in the general format of up to seven significant digits ("5", "-30", "12.5").</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Shows the value in the label unless it already shows it.</summary>
    public void Show(Label? label, float value)
    {
        if (label == null || (_any && value.Equals(_shown)))
            return;
        _shown = value;
        _any = true;
        label.Text = prefix + Format(value);
    }
}

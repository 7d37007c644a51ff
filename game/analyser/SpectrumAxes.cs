using Fretline.Platform.Ui;

namespace Fretline.Game.Analyser;

/// <summary>Where a spectrum is drawn: a screen area with frequency on a logarithmic axis across and level in dB up.</summary>
public readonly record struct SpectrumAxes(RectF Area, float MinHz, float MaxHz, float TopDb, float BottomDb)
{
    /// <summary>The x of a frequency in Hz, in reference pixels.</summary>
    public float X(float hz) => Area.X + Area.Width * MathF.Log(hz / MinHz) / MathF.Log(MaxHz / MinHz);

    /// <summary>The frequency in Hz at an x in reference pixels.</summary>
    public float Hz(float x) => MinHz * MathF.Pow(MaxHz / MinHz, (x - Area.X) / Area.Width);

    /// <summary>The y of a level in dB, in reference pixels, held to the area.</summary>
    public float Y(float db) => Area.Y + Area.Height * Math.Clamp((TopDb - db) / (TopDb - BottomDb), 0, 1);

    /// <summary>The bottom edge of the area.</summary>
    public float Bottom => Area.Y + Area.Height;
}

using System.Globalization;
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Analyser;

/// <summary>Draws the analyser's spectrum as a filled curve over its axes after every calculation, with the dominant frequency marked and named; empty while the analyser is not recording.</summary>
public class SpectrumPlot : Behaviour
{
    private const float Column = 2;
    private static readonly Color FillLow = new(0.1f, 0.55f, 0.6f, 0.55f);
    private static readonly Color FillHigh = new(0.35f, 0.3f, 0.75f, 0.55f);
    private static readonly Color Edge = new(0.55f, 0.95f, 1f);
    private static readonly Color Marker = new(1f, 0.72f, 0.2f);

    /// <summary>The analyser whose spectrum is drawn.</summary>
    public MicDecode? decode;

    /// <summary>Where the curve is drawn.</summary>
    public Shapes? curve;

    /// <summary>Where the dominant frequency is marked.</summary>
    public Shapes? marker;

    /// <summary>The label that names the dominant frequency beside its mark.</summary>
    public Label? peakLabel;

    /// <summary>The plot's axes.</summary>
    public SpectrumAxes Axes;

    private float[] _levels = [];
    private int _drawn = -1;
    private float _named = float.NaN;
    private bool _empty;

    protected override void Update()
    {
        if (decode == null || curve == null)
            return;
        // Stopped (or not yet started), the analyser hears nothing: the plot stays empty rather than frozen.
        if (!decode.IsRunning)
        {
            if (!_empty)
                Empty();
            _drawn = decode.CalculationCount;
            return;
        }
        if (decode.CalculationCount == _drawn)
            return;
        _empty = false;
        _drawn = decode.CalculationCount;
        var spectrum = decode.Spectrum;
        var rate = decode._microphoneSampleRate;
        curve.Clear();
        if (spectrum.Length > 0 && rate > 0)
            DrawCurve(spectrum, rate / 2f / spectrum.Length);
        DrawMarker(decode.Frequency);
    }

    private void Empty()
    {
        _empty = true;
        curve!.Clear();
        marker?.Clear();
        peakLabel?.Enabled = false;
    }

    private void DrawCurve(ReadOnlySpan<float> spectrum, float binHz)
    {
        var columns = (int)(Axes.Area.Width / Column);
        if (_levels.Length != columns + 1)
            _levels = new float[columns + 1];
        for (var c = 0; c <= columns; c++)
        {
            var x = Axes.Area.X + c * Column;
            var from = Axes.Hz(x - Column / 2) / binHz;
            var to = Axes.Hz(x + Column / 2) / binHz;
            float magnitude;
            if (to - from >= 1)
            {
                // A column wider than a bin shows the loudest bin in it, so narrow peaks stay visible.
                magnitude = 0;
                for (var k = Math.Max(0, (int)MathF.Ceiling(from)); k <= (int)to && k < spectrum.Length; k++)
                    magnitude = MathF.Max(magnitude, spectrum[k]);
            }
            else
            {
                var at = Math.Clamp((from + to) / 2, 0, spectrum.Length - 1);
                var k = Math.Min((int)at, spectrum.Length - 2);
                magnitude = spectrum[k] + (spectrum[k + 1] - spectrum[k]) * (at - k);
            }
            _levels[c] = Axes.Y(20 * MathF.Log10(MathF.Max(magnitude, 1e-9f)));
        }
        var bottom = Axes.Bottom;
        for (var c = 0; c < columns; c++)
        {
            var x0 = Axes.Area.X + c * Column;
            var x1 = x0 + Column;
            var fill = Color.LerpUnclamped(FillLow, FillHigh, (float)c / columns);
            curve!.Quad(new Vector2(x0, bottom), new Vector2(x1, bottom), new Vector2(x1, _levels[c + 1]), new Vector2(x0, _levels[c]), fill);
        }
        for (var c = 0; c < columns; c++)
        {
            var x0 = Axes.Area.X + c * Column;
            curve!.Line(new Vector2(x0, _levels[c]), new Vector2(x0 + Column, _levels[c + 1]), 2, Edge);
        }
    }

    private void DrawMarker(float hz)
    {
        marker?.Clear();
        var shown = hz > Axes.MinHz && hz < Axes.MaxHz;
        if (shown && marker != null)
        {
            var x = Axes.X(hz);
            marker.Line(new Vector2(x, Axes.Area.Y + 30), new Vector2(x, Axes.Bottom), 2, Marker.WithAlpha(0.85f));
            var y = Axes.Area.Y + 30;
            marker.Quad(new Vector2(x - 7, y - 8), new Vector2(x + 7, y - 8), new Vector2(x + 1, y), new Vector2(x - 1, y), Marker);
        }
        if (peakLabel == null)
            return;
        peakLabel.Enabled = shown;
        if (!shown || hz.Equals(_named))
            return;
        _named = hz;
        peakLabel.Text = hz.ToString("0.0", CultureInfo.InvariantCulture) + " Hz";
        var left = Math.Clamp(Axes.X(hz) - 90, Axes.Area.X, Axes.Area.X + Axes.Area.Width - 180);
        peakLabel.Rect = new RectF(left, Axes.Area.Y, 180, 22);
    }
}

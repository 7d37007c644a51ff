using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>A level meter of the detector's input with its gate (<c>minVolumeDB</c>) drawn on it, and "No signal" while the level stays under the gate.</summary>
public class LevelMeter : Behaviour
{
    /// <summary>Caption while the level stays under the gate.</summary>
    public const string NoSignalCaption = "No signal";

    /// <summary>The level at the meter's left end, in dB.</summary>
    public const float FloorDb = -80;

    /// <summary>The level at the meter's right end, in dB.</summary>
    public const float CeilingDb = 0;

    /// <summary>How long the level stays under the gate before "No signal" shows, in seconds; the gaps between blocks of a fading note do not make it blink.</summary>
    public const float Hold = 0.2f;

    private static readonly Color Heard = new(0.3f, 0.85f, 0.45f);
    private static readonly Color Quiet = new(0.42f, 0.46f, 0.54f);

    /// <summary>The detector whose level is shown.</summary>
    public PitchDetection? detector;

    /// <summary>The bar's full extent, in reference pixels.</summary>
    public RectF bar;

    /// <summary>The filled part of the bar, up to the level.</summary>
    public Image? fill;

    /// <summary>The mark of the gate across the bar.</summary>
    public Image? gate;

    /// <summary>"No signal", shown while the level stays under the gate.</summary>
    public Label? caption;

    private float _quietFor = Hold;
    private bool _shown = true;

    /// <summary>Where a level in dB lies along the meter, from 0 at the left end to 1 at the right.</summary>
    public static float Fraction(float db) => float.IsNaN(db) ? 0 : Math.Clamp((db - FloorDb) / (CeilingDb - FloorDb), 0, 1);

    /// <summary>Whether "No signal" is shown.</summary>
    public bool ShowsNoSignal => caption != null && caption.Enabled;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        if (detector == null)
            return;
        var listening = detector.Listening;
        var heard = detector.HearsSignal;
        if (fill != null)
        {
            var level = listening ? Fraction(detector.DbValue) : 0;
            fill.Rect = bar with { Width = bar.Width * level };
            fill.Color = heard ? Heard : Quiet;
        }
        if (gate != null)
        {
            var x = bar.X + bar.Width * Fraction(detector.minVolumeDB);
            gate.Rect = new RectF(x - 1.5f, bar.Y - 5, 3, bar.Height + 10);
        }
        _quietFor = heard || !listening ? 0 : _quietFor + Time.UnscaledDeltaTime;
        Show(listening && !heard && _quietFor >= Hold);
    }

    private void Show(bool noSignal)
    {
        if (caption == null || noSignal == _shown)
            return;
        _shown = noSignal;
        caption.Enabled = noSignal;
    }
}

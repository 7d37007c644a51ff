using Fretline.Game.PitchInput;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>Shows how far the last sound lies from the tuner's reference note in cents ("+12.3 cents") and, within 10 cents, a fine view: a strobe-like band that drifts left when flat, right when sharp and stands still in tune.</summary>
public class CentsReadout : Behaviour
{
    /// <summary>Caption while there is no reading.</summary>
    public const string NoReadingCaption = "-- cents";

    /// <summary>The fine view shows offsets up to this many cents either way.</summary>
    public const float FineRange = 10;

    /// <summary>Below this many cents either way the band stands still.</summary>
    public const float StillBelow = 0.5f;

    /// <summary>How fast the band drifts, in reference pixels per second for each cent of offset.</summary>
    public const float DriftPerCent = 9;

    private const float EdgeFade = 28;

    private static readonly Color Steady = new(0.93f, 0.94f, 0.97f);
    private static readonly Color Faint = new(0.5f, 0.54f, 0.62f);
    private static readonly Color InTune = new(0.35f, 0.95f, 0.5f);
    private static readonly Color Off = new(1f, 0.7f, 0.25f);

    /// <summary>The tuner whose reading is shown.</summary>
    public NoteFreqency? tuner;

    /// <summary>The detector whose level tells whether a sound is heard; without one every reading counts as heard.</summary>
    public PitchDetection? detector;

    /// <summary>The cents caption.</summary>
    public Label? caption;

    /// <summary>The object holding the fine view's pictures; shown only while it has something to show.</summary>
    public GameObject? fineView;

    /// <summary>The fine view's band, in reference pixels.</summary>
    public RectF band;

    /// <summary>The stripes that drift along the band, spaced evenly across it.</summary>
    public Image[] stripes = [];

    // The caption of the offset shown, in tenths of a cent; int.MinValue while there is no reading.
    private readonly CachedText<int> _caption = new(static tenths => tenths == int.MinValue ? NoReadingCaption : Format(tenths));
    private Color _shownColor;
    private float _phase;

    /// <summary>Where the band's pattern stands, in reference pixels from its start; it grows while sharp and shrinks while flat.</summary>
    public float Phase => _phase;

    /// <summary>The caption for an offset in cents: signed, one decimal ("+12.3 cents", "-0.4 cents", "0.0 cents").</summary>
    public static string Caption(float cents) => Format(Tenths(cents));

    protected override void Update()
    {
        if (tuner == null)
            return;
        var reading = tuner.HasReading;
        var heard = detector == null || detector.HearsSignal;
        var cents = tuner.Cents;
        ShowCaption(reading, cents, heard);

        var fine = reading && heard && MathF.Abs(cents) <= FineRange;
        if (fineView != null && fineView.ActiveSelf != fine)
            fineView.SetActive(fine);
        if (!fine)
            return;
        var spacing = stripes.Length > 0 ? band.Width / stripes.Length : band.Width;
        if (MathF.Abs(cents) >= StillBelow && spacing > 0)
        {
            _phase += cents * DriftPerCent * Time.UnscaledDeltaTime;
            _phase -= MathF.Floor(_phase / spacing) * spacing;
        }
        PlaceStripes(spacing, Tint(cents));
    }

    private void ShowCaption(bool reading, float cents, bool heard)
    {
        if (caption == null)
            return;
        _caption.Show(caption, reading ? Tenths(cents) : int.MinValue);
        var color = !reading || !heard ? Faint : MathF.Abs(cents) < StillBelow ? InTune : Steady;
        if (color != _shownColor)
        {
            caption.Color = color;
            _shownColor = color;
        }
    }

    // Each stripe sits at its share of the band plus the phase, wrapping round, and fades out near the ends.
    private void PlaceStripes(float spacing, Color tint)
    {
        var width = MathF.Max(4, spacing * 0.5f);
        for (var i = 0; i < stripes.Length; i++)
        {
            var offset = i * spacing + _phase;
            offset -= MathF.Floor(offset / band.Width) * band.Width;
            var x = band.X + offset;
            var edge = MathF.Min(offset, band.Width - offset);
            stripes[i].Rect = new RectF(x - width / 2, band.Y + 4, width, band.Height - 8);
            stripes[i].Color = tint.WithAlpha(Math.Clamp(edge / EdgeFade, 0, 1));
        }
    }

    private static Color Tint(float cents) =>
        Color.LerpUnclamped(InTune, Off, Math.Clamp((MathF.Abs(cents) - StillBelow) / (FineRange / 2), 0, 1));

    private static int Tenths(float cents) => (int)MathF.Round(Math.Clamp(cents, -1e6f, 1e6f) * 10, MidpointRounding.AwayFromZero);

    private static string Format(int tenths)
    {
        var sign = tenths > 0 ? "+" : tenths < 0 ? "-" : "";
        var magnitude = Math.Abs(tenths);
        return $"{sign}{magnitude / 10}.{magnitude % 10} cents";
    }
}

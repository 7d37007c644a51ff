using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// Fits the board to the song once its tempo is known: a speed close to the wanted one at which a whole number of
/// measures fills the beat bars' wrap span, so the bars stay on the beats for the whole song; the spawner's reference
/// object just right of the screen by one measure, so a measure appears as it enters; the bars on the measures' beats.
/// </summary>
public class BoardTempo : Behaviour
{
    /// <summary>The spawner whose tempo the board follows.</summary>
    public NoteCreator? creator;

    /// <summary>The marker template, whose speed is set.</summary>
    public NoteData? template;

    /// <summary>The beat bars, one per beat of the span; those not needed are hidden.</summary>
    public Fret[] bars = [];

    /// <summary>Colour of a bar that starts a measure.</summary>
    public Color measureBar = new(1, 1, 1, 0.28f);

    /// <summary>Colour of the other beat bars.</summary>
    public Color beatBar = new(1, 1, 1, 0.09f);

    /// <summary>The speed wanted, in units per second.</summary>
    public float wantedSpeed = 2.5f;

    /// <summary>x at which a measure starts as it is placed: just off the right of the screen.</summary>
    public float enterX = 9.4f;

    private bool _fitted;

    /// <summary>The board speed chosen, in units per second; 0 until the tempo is known.</summary>
    public float Speed { get; private set; }

    /// <summary>Number of bars in use.</summary>
    public int BarCount { get; private set; }

    /// <summary>A speed near <paramref name="wanted"/> at which a whole number of measures of the given seconds fills the span.</summary>
    public static float FitSpeed(float measureSeconds, float wanted) =>
        Fret.Span / (MeasuresInSpan(measureSeconds, wanted) * measureSeconds);

    // At least one; a tempo too quick to draw is held to a number the bars can still show.
    private static int MeasuresInSpan(float measureSeconds, float speed) =>
        (int)Math.Clamp(Math.Round(Fret.Span / (speed * (double)measureSeconds)), 1, 4096);

    protected override void Awake()
    {
        if (creator != null)
            creator.TempoKnown += Fit;
    }

    protected override void Start()
    {
        // Without a song the board stands still rather than scrolling at the speed of the last one.
        if (!_fitted)
        {
            Fret._sp = 0;
            foreach (var bar in bars)
                bar.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (creator != null)
            creator.TempoKnown -= Fit;
    }

    private void Fit(NoteCreator song)
    {
        _fitted = true;
        var measure = song.bpm;
        Speed = FitSpeed(measure, wantedSpeed);
        song.mesureCoefficient = Speed;
        template?.spead = Speed;
        Fret._sp = Speed;
        if (song._beat != null)
        {
            var p = song._beat.Transform.Position;
            song._beat.Transform.Position = p with { X = enterX + Speed * measure };
        }
        var measures = MeasuresInSpan(measure, Speed);
        var perMeasure = Math.Max(1, song.Beats);
        var count = (long)measures * perMeasure;
        if (count > bars.Length)
        {
            // Too many beats to draw: the bars mark the measures only.
            count = measures;
            perMeasure = 1;
        }
        BarCount = (int)Math.Min(count, bars.Length);
        var spacing = Fret.Span / Math.Max(count, 1);
        for (var k = 0; k < bars.Length; k++)
        {
            var bar = bars[k];
            var used = k < BarCount;
            bar.GameObject.SetActive(used);
            if (!used)
                continue;
            var x = enterX + k * spacing;
            while ((double)x >= Fret.LeftEdge + Fret.Span)
                x -= Fret.Span;
            var p = bar.Transform.Position;
            bar.Transform.Position = new Vector3(x, p.Y, p.Z);
            var sprite = bar.GameObject.GetComponentInChildren<SpriteRenderer>();
            sprite?.Color = k % perMeasure == 0 ? measureBar : beatBar;
        }
    }
}

using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// The song's beats drawn as bars across the lanes, each where it reaches the fret line at its time, so they stay
/// on the beats through every change of tempo or metre: the count-in's, then the song's, brighter where a measure starts.
/// </summary>
public class BeatBars : Behaviour
{
    /// <summary>The spawner whose schedule gives the beats.</summary>
    public NoteCreator? creator;

    /// <summary>The bars, shown as many as there are beats on screen; each has a sprite.</summary>
    public GameObject[] bars = [];

    /// <summary>Colour of a bar that starts a measure.</summary>
    public Color measureBar = new(1, 1, 1, 0.28f);

    /// <summary>Colour of the other beat bars.</summary>
    public Color beatBar = new(1, 1, 1, 0.09f);

    /// <summary>Left of this x a bar has gone by, in scene units.</summary>
    public float leftX = -9.5f;

    /// <summary>Right of this x a bar is not shown yet, in scene units.</summary>
    public float rightX = 9.5f;

    // Bars not in use wait here, off the screen: showing and hiding objects would cost allocations every beat.
    private const float ParkedX = -100;

    private SpriteRenderer?[] _sprites = [];
    private BoardSchedule? _read;
    private BeatCursor? _first;
    private BeatCursor? _scan;

    /// <summary>Number of bars shown in the last frame.</summary>
    public int Shown { get; private set; }

    protected override void Start()
    {
        _sprites = new SpriteRenderer?[bars.Length];
        for (var k = 0; k < bars.Length; k++)
        {
            _sprites[k] = bars[k].GetComponentInChildren<SpriteRenderer>();
            Park(bars[k]);
        }
    }

    protected override void Update()
    {
        var schedule = creator?.Schedule;
        var speed = creator?.mesureCoefficient ?? 0;
        var shown = 0;
        if (schedule != null && speed > 0)
        {
            if (_read != schedule)
            {
                _read = schedule;
                _first = schedule.Beats();
                _scan = schedule.Beats();
            }
            var now = creator!.BoardTime;
            while (_first!.TryPeek(out var gone) && X(gone.Time, now, speed) < leftX)
                _first.Advance();
            // The bars on screen are the beats from the first one not yet gone by.
            _scan!.CopyFrom(_first);
            while (shown < bars.Length && _scan.TryPeek(out var beat))
            {
                var x = X(beat.Time, now, speed);
                if (x > rightX)
                    break;
                var bar = bars[shown];
                var p = bar.Transform.Position;
                bar.Transform.Position = new Vector3(x, p.Y, p.Z);
                _sprites[shown]?.Color = beat.StartsMeasure ? measureBar : beatBar;
                shown++;
                _scan.Advance();
            }
        }
        for (var k = shown; k < Shown; k++)
            Park(bars[k]);
        Shown = shown;
    }

    private static void Park(GameObject bar)
    {
        var p = bar.Transform.Position;
        bar.Transform.Position = new Vector3(ParkedX, p.Y, p.Z);
    }

    private static float X(double time, double now, float speed) => NoteData.FretLineX + speed * (float)(time - now);
}

using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Practice;

/// <summary>Draws the speed trainer's latest passes as a row of small bars, each as high as the share of notes hit, green when it raised the speed, with the share needed marked across.</summary>
public class PassBars : Behaviour
{
    private static readonly Color PassedColor = new(0.3f, 0.8f, 0.4f);
    private static readonly Color FailedColor = new(0.95f, 0.55f, 0.25f);
    private static readonly Color Back = new(1, 1, 1, 0.08f);
    private static readonly Color Needed = new(1, 1, 1, 0.45f);

    /// <summary>The trainer whose passes are shown.</summary>
    public SpeedTrainer? trainer;

    /// <summary>Where the bars are drawn; its rectangle is the row's, in reference pixels.</summary>
    public Shapes? bars;

    private int _drawn = -1;
    private SpeedTrainer? _drawnTrainer;

    protected override void Update()
    {
        if (bars == null || (ReferenceEquals(trainer, _drawnTrainer) && (trainer?.PassCount ?? 0) == _drawn))
            return;
        _drawnTrainer = trainer;
        _drawn = trainer?.PassCount ?? 0;
        Draw(bars, trainer);
    }

    private static void Draw(Shapes bars, SpeedTrainer? trainer)
    {
        bars.Clear();
        var area = bars.Rect;
        bars.FillRect(area, Back);
        if (trainer == null)
            return;
        var slot = area.Width / SpeedTrainer.KeptPasses;
        for (var i = 0; i < trainer.KeptCount; i++)
        {
            var pass = trainer.Pass(i);
            var height = MathF.Max(2, pass.Share * area.Height);
            var x = area.X + i * slot;
            bars.FillRect(new RectF(x + 1, area.Y + area.Height - height, slot - 2, height), pass.Passed ? PassedColor : FailedColor);
        }
        var y = area.Y + area.Height * (1 - trainer.Plan.PassPercent / 100f);
        bars.Line(new Vector2(area.X, y), new Vector2(area.X + area.Width, y), 1, Needed);
    }
}

/*
 * Checks that LevelMeter draws the detector's level and gate on a bar and reports a missing
 * signal. Metered builds the meter and its parts inside the detector's scene and runs a frame, so
 * the parts are laid out before a test reads them. The tests then start the detector, move its
 * gate past a tone of constant level and read the rectangles and texts after further frames.
 */
using Fretline.Game.PitchInput;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.PitchInput;

/// <summary>
/// Test classes in one collection do not run in parallel with each other, which matters for the
/// allocation count taken here.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class LevelMeterTests
{
    /// <summary>
    /// 400 units cover 80 dB, so each decibel is 5 units wide.
    /// </summary>
    private static readonly RectF Bar = new(100, 50, 400, 10);

    // A sine of amplitude 0.01 has an RMS of 0.00707, 23 dB below the detector's 0.1.
    private static (DetectorRig Rig, LevelMeter Meter) Metered(float amplitude = 0.01f)
    {
        LevelMeter meter = null!;
        var rig = DetectorRig.WithTone(196, amplitude: amplitude, setUp: detector =>
        {
            meter = new GameObject("Meter").AddComponent<LevelMeter>();
            meter.detector = detector;
            meter.bar = Bar;
            meter.fill = meter.GameObject.CreateChild("Fill").AddComponent<Image>();
            meter.gate = meter.GameObject.CreateChild("Gate").AddComponent<Image>();
            meter.caption = meter.GameObject.CreateChild("Caption").AddComponent<Label>();
            meter.caption.Text = LevelMeter.NoSignalCaption;
        });
        rig.World.Step();
        return (rig, meter);
    }

    [Fact]
    public void The_bar_fills_to_the_level_and_the_gate_is_marked_where_it_lies()
    {
        var (rig, meter) = Metered();
        using var _ = rig;
        Assert.Equal(0, meter.fill!.Rect.Width);
        Assert.False(meter.ShowsNoSignal);

        rig.Detection.StartButton();
        rig.World.Step(10);
        Assert.Equal(-23f, rig.Detection.DbValue, 0.1f);
        // At -23 dB the fill is 400 * 57 / 80 = 285 units wide.
        Assert.Equal(Bar.Width * (80 - 23) / 80, meter.fill.Rect.Width, 0.5f);
        // The gate starts at -30 dB, so its mark lies at 100 + 250 = 350. Lowering it to -60 moves
        // the mark to 200.
        Assert.Equal(Bar.X + Bar.Width * 50 / 80, meter.gate!.Rect.Center.X, 0.01f);
        Assert.False(meter.ShowsNoSignal);

        rig.Detection.minVolumeDB = -60;
        rig.World.Step();
        Assert.Equal(Bar.X + Bar.Width * 20 / 80, meter.gate.Rect.Center.X, 0.01f);
    }

    // Under the gate the detector hears nothing; after a moment the meter says so, and it stops at once
    // when the level comes back.
    [Fact]
    public void No_signal_shows_while_the_level_stays_under_the_gate()
    {
        var (rig, meter) = Metered();
        using var _ = rig;
        rig.Detection.StartButton();
        rig.World.Step(5);
        // The tone stays at -23 dB and the gate rises above it. Six frames, 0.1 s, are too short
        // for the warning, and sixteen, about 0.27 s, are enough.
        rig.Detection.minVolumeDB = -20;
        rig.World.Step(6);
        Assert.False(meter.ShowsNoSignal);
        rig.World.Step(10);
        Assert.True(meter.ShowsNoSignal);
        Assert.Contains(LevelMeter.NoSignalCaption, rig.World.Engine.VisibleTexts());

        rig.Detection.minVolumeDB = -30;
        rig.World.Step();
        Assert.False(meter.ShowsNoSignal);
        Assert.DoesNotContain(LevelMeter.NoSignalCaption, rig.World.Engine.VisibleTexts());

        // This second press stops the detector. An idle meter must show an empty bar and no
        // warning, however long it stays idle.
        rig.Detection.StartButton();
        rig.World.Step(30);
        Assert.False(meter.ShowsNoSignal);
        Assert.Equal(0, meter.fill!.Rect.Width);
    }

    [Fact]
    public void A_listening_meter_allocates_nothing_per_frame()
    {
        var (rig, meter) = Metered();
        using var _ = rig;
        rig.Detection.StartButton();
        rig.World.Step(60);
        Assert.Equal(0, Allocations.Fewest(() => rig.World.Step(60)));
        // Guards the measurement: a meter that drew nothing would pass the zero count too.
        Assert.True(meter.fill!.Rect.Width > 0);
    }

    /// <summary>
    /// The fraction is (db + 80) / 80 held between 0 and 1, so -30 gives 50 / 80 = 0.625. NaN must
    /// give 0, since it would otherwise spoil the width of the fill.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-30f, 0.625f)]
    [InlineData(0f, 1f)]
    [InlineData(12f, 1f)]
    public void Levels_lie_along_the_meter_from_minus_80_to_0_db(float db, float fraction) =>
        Assert.Equal(fraction, LevelMeter.Fraction(db));
}

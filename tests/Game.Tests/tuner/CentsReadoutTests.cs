/*
 * Drives a CentsReadout from a real NoteFreqency tuner and checks its caption and its drifting
 * stripes. The constructor resets the static note state, builds both components in a TestWorld,
 * steps once and switches the tuner on. A test then sounds an offset from A2 through Sound and
 * steps the world, because the readout takes up the new reading in a frame and not in the call.
 * Positions are judged by the stripes' rectangles and by Phase, which wraps and so goes through
 * Unwrapped.
 */
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Tuner;

[Collection(MeasuredAlone.Name)]
public sealed class CentsReadoutTests : IDisposable
{
    /// <summary>
    /// The band runs from x = 100 to 340, so eight stripes stand 240 / 8 = 30 apart.
    /// </summary>
    private static readonly RectF Band = new(100, 100, 240, 30);

    private readonly TestWorld _world;
    private NoteFreqency _tuner = null!;
    private CentsReadout _readout = null!;
    private GameObject _fine = null!;

    public CentsReadoutTests()
    {
        BasicUsage.ResetState();
        _world = new TestWorld(() =>
        {
            _tuner = new GameObject("Tuner").AddComponent<NoteFreqency>();
            _readout = new GameObject("Cents").AddComponent<CentsReadout>();
            _readout.tuner = _tuner;
            _readout.caption = _readout.GameObject.AddComponent<Label>();
            _fine = new GameObject("Fine");
            _readout.fineView = _fine;
            _readout.band = Band;
            _readout.stripes = [.. Enumerable.Range(0, 8).Select(i => _fine.CreateChild("Stripe" + i).AddComponent<Image>())];
        });
        _world.Step();
        // String mode is needed for the large offsets: 180 cents above A2 is about 122 Hz, still
        // in the A string's window, while free mode would measure it against the nearer B2.
        _tuner.ClickStart();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(12.34f, "+12.3 cents")]
    [InlineData(-31.17f, "-31.2 cents")]
    [InlineData(0.04f, "0.0 cents")]
    [InlineData(-0.04f, "0.0 cents")]
    [InlineData(0.05f, "+0.1 cents")]
    [InlineData(-0.05f, "-0.1 cents")]
    [InlineData(-9.95f, "-10.0 cents")]
    [InlineData(2235.4f, "+2235.4 cents")]
    public void The_caption_is_the_signed_offset_with_one_decimal(float cents, string caption) =>
        Assert.Equal(caption, CentsReadout.Caption(cents));

    [Fact]
    public void Before_a_reading_the_caption_has_no_number_and_the_fine_view_is_hidden()
    {
        _world.Step(3);
        Assert.Equal(CentsReadout.NoReadingCaption, _readout.caption!.Text);
        Assert.False(_fine.ActiveSelf);
    }

    // Flat drifts the band left, sharp right, faster the further out; in tune it stands still.
    [Theory]
    [InlineData(-8f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(0.3f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(9.9f, 1)]
    public void Within_ten_cents_the_fine_view_drifts_towards_the_side_of_the_offset(float cents, int direction)
    {
        // An offset of 0.3 cents counts as in tune and must not move the stripes at all, while 1
        // cent already does.
        Sound(cents);
        _world.Step();
        Assert.True(_fine.ActiveSelf);
        var before = _readout.Phase;
        var firstStripe = _readout.stripes[0].Rect.X;
        _world.Step(6);
        var moved = Unwrapped(_readout.Phase - before);
        Assert.Equal(direction, Math.Sign(MathF.Round(moved, 4)));
        // Six frames at 60 per second are a tenth of a second, so the expected travel is a tenth
        // of cents times DriftPerCent.
        if (direction != 0)
            Assert.Equal(cents * CentsReadout.DriftPerCent * 6 / 60f, moved, 0.01f);
        else
            Assert.Equal(firstStripe, _readout.stripes[0].Rect.X);
        Assert.Equal(CentsReadout.Caption(_tuner.Cents), _readout.caption!.Text);
    }

    [Theory]
    [InlineData(10.5f)]
    [InlineData(-25f)]
    [InlineData(180f)]
    public void Beyond_ten_cents_only_the_caption_shows(float cents)
    {
        Sound(cents);
        _world.Step();
        Assert.False(_fine.ActiveSelf);
        Assert.Equal(CentsReadout.Caption(cents), _readout.caption!.Text);
    }

    // The stripes stay evenly spaced inside the band whatever the phase, fading out at its ends.
    [Fact]
    public void The_stripes_wrap_round_inside_the_band()
    {
        Sound(9);
        for (var frame = 0; frame < 200; frame++)
        {
            _world.Step();
            foreach (var stripe in _readout.stripes)
            {
                var centre = stripe.Rect.Center.X;
                Assert.InRange(centre, Band.X, Band.X + Band.Width);
                Assert.InRange(stripe.Color.A, 0, 1);
                // A stripe jumps from one end to the other when it wraps; being almost transparent
                // within one unit of an end hides the jump.
                if (MathF.Min(centre - Band.X, Band.X + Band.Width - centre) < 1)
                    Assert.True(stripe.Color.A < 0.05f);
            }
            // Sorted first, because wrapping changes which stripe is leftmost.
            var centres = _readout.stripes.Select(s => s.Rect.Center.X).Order().ToArray();
            for (var i = 1; i < centres.Length; i++)
                Assert.Equal(Band.Width / centres.Length, centres[i] - centres[i - 1], 0.01f);
        }
    }

    [Fact]
    public void A_steady_reading_costs_no_allocation_per_frame()
    {
        Sound(-4);
        // Ten frames pass first, so that work done only for a new reading stays out of the count.
        // At -4 cents both the caption and the fine view are showing.
        _world.Step(10);
        Assert.Equal(0, Allocations.Fewest(() => _world.Step(120)));
    }

    private void Sound(float cents) => _tuner.Сhange(110 * MathF.Pow(2, cents / 1200));

    // The phase wraps at one stripe's spacing; a step of a few frames moves it far less than that.
    private float Unwrapped(float delta)
    {
        var spacing = Band.Width / _readout.stripes.Length;
        // With a spacing of 30, a phase going from 29 to 2 gives -27; that is below -15, so 30 is
        // added and the true step of 3 comes out.
        if (delta > spacing / 2)
            delta -= spacing;
        else if (delta < -spacing / 2)
            delta += spacing;
        return delta;
    }
}

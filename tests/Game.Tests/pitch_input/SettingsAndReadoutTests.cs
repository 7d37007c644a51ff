/*
 * Checks TuningPitchSliders, which reads the detector's settings and writes them back, and
 * DisplayPitch, which composes the text of level, tuning pitch and note. The nested Rig builds
 * detector, tuner, sliders and readout in one TestWorld and steps it once, so a test starts with
 * the settings already exchanged. Tests then change slider or detector values, step again and
 * compare fields and labels. The last two theories call DisplayPitch.Compose directly and need no
 * scene.
 */
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.PitchInput;

public class SettingsAndReadoutTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The setUp action runs on the detector before the first step, so the sliders take their
        /// starting values from what it set.
        /// </summary>
        public Rig(Action<PitchDetection>? setUp = null)
        {
            World = new TestWorld(() =>
            {
                var obj = new GameObject("Detector");
                obj.AddComponent<AudioSource>();
                Detection = obj.AddComponent<PitchDetection>();
                setUp?.Invoke(Detection);
                Tuner = new GameObject("Tuner").AddComponent<NoteFreqency>();
                Sliders = new GameObject("Sliders").AddComponent<TuningPitchSliders>();
                Sliders._pitchDetection = Detection;
                // Tests depend on these ranges: the first two sliders hold whole numbers and the
                // level slider does not, and the clamping test relies on the ends 50 and -80.
                Sliders.cumulativeDetectionsSlider = NewSlider(1, 50, true);
                Sliders.pitchTimeIntervalSlider = NewSlider(20, 200, true);
                Sliders.minVolumeDBSlider = NewSlider(-80, 0, false);
                Sliders.cumulativeDetectionsText = NewLabel();
                Sliders.minCD = NewLabel();
                Sliders.maxCD = NewLabel();
                Sliders.pitchTimeIntervalText = NewLabel();
                Sliders.minPTI = NewLabel();
                Sliders.maxPTI = NewLabel();
                Sliders.minVolumeDbText = NewLabel();
                Sliders.minVDb = NewLabel();
                Sliders.maxVDb = NewLabel();
                Readout = new GameObject("Readout").AddComponent<DisplayPitch>();
                Readout._displayText = NewLabel();
                Readout._pitchDetection = Detection;
                Readout._noteFreqency = Tuner;
            });
            // One step lets the components start and the sliders copy the detector's settings;
            // without it the labels and clamped values the tests look at would not be there yet.
            World.Step();
        }

        public TestWorld World { get; }

        public PitchDetection Detection { get; private set; } = null!;

        public NoteFreqency Tuner { get; private set; } = null!;

        public TuningPitchSliders Sliders { get; private set; } = null!;

        public DisplayPitch Readout { get; private set; } = null!;

        public void Dispose() => World.Dispose();

        private static Slider NewSlider(float min, float max, bool whole)
        {
            var s = new GameObject("Slider").AddComponent<Slider>();
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = whole;
            return s;
        }

        private static Label NewLabel() => new GameObject("Label").AddComponent<Label>();
    }

    [Fact]
    public void The_sliders_start_at_the_detectors_settings_and_show_them_with_their_ranges()
    {
        using var rig = new Rig();
        var s = rig.Sliders;
        // No setUp was given, so 5, 100 and -30 are the detector's own defaults.
        Assert.Equal(5f, s.cumulativeDetectionsSlider!.Value);
        Assert.Equal(100f, s.pitchTimeIntervalSlider!.Value);
        Assert.Equal(-30f, s.minVolumeDBSlider!.Value);
        Assert.Equal("Current Cumulative Detections: 5", s.cumulativeDetectionsText!.Text);
        Assert.Equal("Current Pitch TimeInterval: 100", s.pitchTimeIntervalText!.Text);
        Assert.Equal("Current min Volume Db: -30", s.minVolumeDbText!.Text);
        Assert.Equal(["1", "50", "20", "200", "-80", "0"], new[] { s.minCD, s.maxCD, s.minPTI, s.maxPTI, s.minVDb, s.maxVDb }.Select(l => l!.Text));
    }

    /// <summary>
    /// The labels show the slider's exact value while the two integer settings drop the fraction:
    /// 7.9 gives 7 and 99.99 gives 99, not 100. The level setting keeps its fraction, so -12.5
    /// arrives as -12.5.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 99.99f, -12.5f, 7, 99, "7.9", "99.99", "-12.5")]
    [InlineData(1f, 20f, -80f, 1, 20, "1", "20", "-80")]
    [InlineData(49.5f, 150.25f, -0.1f, 49, 150, "49.5", "150.25", "-0.1")]
    public void The_detector_takes_each_sliders_value_truncated_to_whole_numbers(
        float ring, float interval, float gate, int ringSet, int intervalSet, string ringText, string intervalText, string gateText)
    {
        using var rig = new Rig();
        var s = rig.Sliders;
        // With whole numbers on, a fraction could not reach the detector and truncation would go
        // untested.
        s.cumulativeDetectionsSlider!.WholeNumbers = false;
        s.pitchTimeIntervalSlider!.WholeNumbers = false;
        s.cumulativeDetectionsSlider.Value = ring;
        s.pitchTimeIntervalSlider.Value = interval;
        s.minVolumeDBSlider!.Value = gate;
        rig.World.Step();
        Assert.Equal(ringSet, rig.Detection.cumulativeDetections);
        Assert.Equal(intervalSet, rig.Detection.pitchTimeInterval);
        Assert.Equal(gate, rig.Detection.minVolumeDB);
        Assert.Equal("Current Cumulative Detections: " + ringText, s.cumulativeDetectionsText!.Text);
        Assert.Equal("Current Pitch TimeInterval: " + intervalText, s.pitchTimeIntervalText!.Text);
        Assert.Equal("Current min Volume Db: " + gateText, s.minVolumeDbText!.Text);
    }

    /// <summary>
    /// The value makes a round trip: 80 goes into a slider ending at 50, is held there, and the 50
    /// is written back to the detector during the first step. In the same way -100 becomes -80.
    /// </summary>
    [Fact]
    public void A_setting_outside_a_sliders_range_takes_the_nearest_end()
    {
        using var rig = new Rig(d =>
        {
            d.cumulativeDetections = 80;
            d.minVolumeDB = -100;
        });
        Assert.Equal(50, rig.Detection.cumulativeDetections);
        Assert.Equal(-80f, rig.Detection.minVolumeDB);
    }

    [Fact]
    public void Before_any_publication_the_readout_has_an_empty_note_and_zero_frequencies()
    {
        using var rig = new Rig();
        Assert.Equal("Volume: 0dB\nTuning pitch:  Frequency: 0.000 Hz\nNote:  Frequency: 0.000 Hz\n", rig.Readout._displayText!.Text);
    }

    [Fact]
    public void The_readout_follows_the_detector_and_the_tuner()
    {
        using var rig = new Rig();
        rig.Detection.DbValue = -12.5f;
        rig.Detection.LastMidiPitch = "A2";
        rig.Detection.LastSentFrequency = 110.2f;
        rig.Tuner.tuningPitch = "E2";
        rig.Tuner.myNoteFreqency = 82.41f;
        rig.World.Step();
        Assert.Equal("Volume: -12.5dB\nTuning pitch: E2 Frequency: 82.410 Hz\nNote: A2 Frequency: 110.200 Hz\n", rig.Readout._displayText!.Text);
    }

    /// <summary>
    /// The same frequency goes in for the tuner and for the note, so both places are checked; the
    /// null note must come out as empty text.
    /// </summary>
    [Theory]
    [InlineData(329.6276f, "329.628")]
    [InlineData(82.407f, "82.407")]
    [InlineData(0.0004f, "0.000")]
    [InlineData(1975.5f, "1975.500")]
    public void Frequencies_show_three_decimals(float hz, string shown) =>
        Assert.Equal($"Volume: -30dB\nTuning pitch: E4 Frequency: {shown} Hz\nNote:  Frequency: {shown} Hz\n", DisplayPitch.Compose(-30, "E4", hz, null, hz));

    /// <summary>
    /// Seven digits can be fewer than a float's shortest round-trip form: -0.333333343 would print
    /// as -0.33333334 by default, but -0.3333333 is expected.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    [InlineData(10.97123f, "10.97123")]
    [InlineData(-0.333333343f, "-0.3333333")]
    public void The_level_shows_up_to_seven_significant_digits(float db, string shown) =>
        Assert.StartsWith($"Volume: {shown}dB\n", DisplayPitch.Compose(db, "", 0, "", 0));
}

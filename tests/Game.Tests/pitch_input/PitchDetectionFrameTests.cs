/*
 * Checks what PitchDetection does in each frame: measure the level, compare it with the gate,
 * detect a frequency, store a note in the ring and publish changes. Listening starts a detector on
 * a tone and collects what NotePlayed raises. The tests let it settle, then change a public
 * setting or the last sent value and count what the next frames raise. Much rests on the steady
 * tone, which makes an unchanged frequency exactly equal and not merely close.
 */
using Fretline.Game.PitchInput;

namespace Fretline.Tests.PitchInput;

// A 300 Hz tone repeats every 160 samples, so at 48 kHz every 1/60 s frame (800 samples) reads the same output block:
// once the detector has settled it reports the same frequency, bit for bit, frame after frame.
[Collection(MeasuredAlone.Name)]
public class PitchDetectionFrameTests
{
    private const double SteadyHz = 300;

    private static (DetectorRig Rig, List<float> Raised) Listening(double hz = SteadyHz, float amplitude = 0.5f)
    {
        var rig = DetectorRig.WithTone(hz, amplitude: amplitude);
        var raised = new List<float>();
        // The delegate is kept in a variable because NotePlayed is static and would hold it after
        // the rig is gone. The same instance is handed to a component in the scene, and
        // subscribing before the start catches the first note too.
        PitchDetection.NoteFreqencyDetection handler = raised.Add;
        PitchDetection.NotePlayed += handler;
        rig.World.Engine.Objects[0].AddComponent<Unsubscriber>().Handler = handler;
        rig.Detection.StartButton();
        return (rig, raised);
    }

    [Fact]
    public void A_steady_tone_is_published_once_per_change_of_the_detected_frequency()
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(90);
        Assert.NotEmpty(raised);
        // Only neighbours are compared, since a frequency may be published again after a different
        // one came between.
        for (var i = 1; i < raised.Count; i++)
            Assert.NotEqual(raised[i - 1], raised[i]);
        Assert.Equal(raised[^1], rig.Detection.LastSentFrequency);
        Assert.InRange(rig.Detection.LastSentFrequency, 297f, 303f);
        // D4 is 293.66 Hz, and 300 Hz lies about 37 cents above it, still nearer to D4 than to the
        // next semitone.
        Assert.Equal("D4", rig.Detection.LastMidiPitch);

        var count = raised.Count;
        rig.World.Step(60);
        Assert.Equal(rig.Detection.Detector.LastFrequency, rig.Detection.LastSentFrequency);
        Assert.Equal(count, raised.Count);
    }

    [Fact]
    public void Only_a_frequency_different_from_the_last_published_one_is_raised()
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(90);
        var steady = rig.Detection.LastSentFrequency;
        var count = raised.Count;

        // Zero differs from every detected frequency, so the next frame has to publish the steady
        // value again, exactly once.
        rig.Detection.LastSentFrequency = 0;
        rig.World.Step();
        Assert.Equal([steady], raised.Skip(count));
    }

    [Fact]
    public void A_restart_keeps_the_published_values_and_publishes_only_changes_from_them()
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(90);
        var sent = rig.Detection.LastSentFrequency;
        var name = rig.Detection.LastMidiPitch;
        var pointer = rig.Detection.detectionPointer;
        var count = raised.Count;

        // The first press stops and the second starts. The ring is emptied, but the pointer, the
        // note name and the last sent frequency carry over.
        rig.Detection.StartButton();
        rig.Detection.StartButton();
        Assert.True(rig.Detection.listening);
        Assert.Equal(sent, rig.Detection.LastSentFrequency);
        Assert.Equal(name, rig.Detection.LastMidiPitch);
        Assert.Equal(pointer, rig.Detection.detectionPointer);
        Assert.All(rig.Detection.detectionsMade, slot => Assert.Equal(0, slot));

        // The loop rebuilds the publishing rule from the detector's raw frequency: zero is
        // skipped, and a value counts only if it differs from the last one sent. It begins at the
        // value sent before the restart, so a first reading equal to that one must not be raised.
        var last = sent;
        var expected = new List<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            rig.World.Step();
            var f = rig.Detection.Detector.LastFrequency;
            if (f > 0 && f != last)
            {
                expected.Add(f);
                last = f;
            }
        }
        Assert.Equal(expected, raised.Skip(count));
        Assert.DoesNotContain(sent, raised.Skip(count).Take(1));
    }

    [Fact]
    public void A_level_equal_to_the_gate_passes_and_a_level_just_below_it_stops_the_frame()
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(90);
        var level = rig.Detection.DbValue;
        // Amplitude 0.5 has an RMS of 0.354, which is 3.54 times the reference of 0.1, or about
        // 10.97 dB.
        Assert.InRange(level, 10f, 12f);

        rig.Detection.minVolumeDB = level;
        var pointer = rig.Detection.detectionPointer;
        rig.World.Step();
        // One passing frame fills one slot, and the pointer wraps at the ring size of 5.
        Assert.Equal((pointer + 1) % 5, rig.Detection.detectionPointer);

        // BitIncrement gives the next float above the level, the smallest gate that can shut it
        // out. With the last sent value at zero, a frame that slipped through would be sure to
        // publish.
        rig.Detection.minVolumeDB = MathF.BitIncrement(level);
        rig.Detection.LastSentFrequency = 0;
        var count = raised.Count;
        var segments = rig.Detection.Detector.SegmentCount;
        pointer = rig.Detection.detectionPointer;
        rig.World.Step(3);
        // The level is still measured while the gate is shut. The pointer and the segment count
        // stand still, so the frame ends before detection.
        Assert.Equal(level, rig.Detection.DbValue);
        Assert.Equal(pointer, rig.Detection.detectionPointer);
        Assert.Equal(segments, rig.Detection.Detector.SegmentCount);
        Assert.Equal(count, raised.Count);
        Assert.Equal(0, rig.Detection.LastSentFrequency);
    }

    [Fact]
    public void Silence_gives_minus_infinity_and_publishes_nothing()
    {
        var (rig, raised) = Listening(amplitude: 0);
        using var _ = rig;
        rig.World.Step(30);
        Assert.Equal(float.NegativeInfinity, rig.Detection.DbValue);
        Assert.Empty(raised);
        Assert.Equal(0, rig.Detection.detectionPointer);
    }

    [Theory]
    [InlineData(80, 50)]
    [InlineData(50, 50)]
    [InlineData(7, 7)]
    public void The_ring_size_is_brought_back_to_its_capacity(int asked, int expected)
    {
        var (rig, _) = Listening();
        using var __ = rig;
        rig.World.Step(10);
        rig.Detection.cumulativeDetections = asked;
        rig.World.Step();
        Assert.Equal(expected, rig.Detection.cumulativeDetections);
        // The pointer may have been set under the old size, so it must lie inside the new one
        // after the frame.
        Assert.InRange(rig.Detection.detectionPointer, 0, expected - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_ring_size_below_one_names_no_note_and_does_not_fail_the_frame(int size)
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(30);
        rig.Detection.cumulativeDetections = size;
        // Forces a publish under the invalid size. The frequency is still sent, but no note can be
        // selected from an empty ring, so the name becomes empty.
        rig.Detection.LastSentFrequency = 0;
        rig.World.Step(5);
        Assert.Empty(rig.Faults);
        Assert.Equal("", rig.Detection.LastMidiPitch);
        Assert.True(rig.Detection.LastSentFrequency > 0);
        Assert.Equal(0, rig.Detection.detectionPointer);

        // Ten frames are enough to fill the five slots twice. Zeroing the last sent value then
        // forces one more publish, after which the name is back.
        rig.Detection.cumulativeDetections = 5;
        rig.World.Step(10);
        rig.Detection.LastSentFrequency = 0;
        rig.World.Step();
        Assert.Equal("D4", rig.Detection.LastMidiPitch);
        Assert.InRange(rig.Detection.detectionPointer, 0, 4);
    }

    [Fact]
    public void Listening_frames_allocate_nothing_once_the_tone_is_steady()
    {
        var (rig, raised) = Listening();
        using var _ = rig;
        rig.World.Step(120);
        var count = raised.Count;
        var allocated = Allocations.Fewest(() => rig.World.Step(30));
        // An unchanged count shows that the measured frames published nothing, so the zero below
        // is the cost of steady listening alone.
        Assert.Equal(count, raised.Count);
        Assert.Equal(0, allocated);
    }
}

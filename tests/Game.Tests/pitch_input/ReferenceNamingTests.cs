namespace Fretline.Tests.PitchInput;

public class ReferenceNamingTests
{
    // The published note names follow the tuner's reference pitch: an A3 of a band at A4 = 415 Hz
    // sounds at 207.65 Hz, which is G#3 at 440.
    [Theory]
    [InlineData(440f, 207.65, "G#3")]
    [InlineData(415f, 207.65, "A3")]
    [InlineData(466f, 116.5, "A2")]
    [InlineData(440f, 116.5, "A#2")]
    [InlineData(432f, 110.0, "A2")]
    public void The_note_name_is_taken_at_the_reference_pitch(float a4, double hz, string name)
    {
        using var rig = DetectorRig.WithTone(hz, setUp: d => d.ReferencePitch = a4);
        rig.Detection.StartButton();
        rig.World.Step(40);
        Assert.Equal(name, rig.Detection.LastMidiPitch);
        Assert.Equal((float)hz, rig.Detection.LastSentFrequency, 0.2f);
    }
}

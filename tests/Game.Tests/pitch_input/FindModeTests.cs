/*
 * Checks how FindMode picks a note from the detection ring, by writing the slots directly and
 * calling it without any recording. The rig has no microphone, so no detection can alter the ring.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.PitchInput;

public class FindModeTests
{
    /// <summary>
    /// In the second row 0 fills three slots, yet 52 wins with two. In the fourth, 46 and 45 tie at
    /// two and 46, in the earlier slot, is returned. Sizes below one read no slot.
    /// </summary>
    [Theory]
    [InlineData(new[] { 45, 45, 0, 46, 0 }, 5, 45)]
    [InlineData(new[] { 0, 0, 0, 52, 52 }, 5, 52)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 5, 0)]
    [InlineData(new[] { 46, 45, 45, 46, 47 }, 5, 46)]
    [InlineData(new[] { 45, 46, 46, 46, 46 }, 1, 45)]
    [InlineData(new[] { 45, 46, 46, 46, 46 }, 0, 0)]
    [InlineData(new[] { 45, 46, 46, 46, 46 }, -2, 0)]
    public void The_note_held_in_most_slots_in_use_is_selected_and_no_pitch_only_when_nothing_else_is_held(int[] slots, int inUse, int expected)
    {
        using var rig = new DetectorRig(new VirtualAudioDevice());
        var d = rig.Detection;
        d.detectionsMade = new int[d.maxDetectionsAllowed];
        slots.CopyTo(d.detectionsMade, 0);
        d.cumulativeDetections = inUse;
        Assert.Equal(expected, d.FindMode());
        Assert.Equal(inUse, d.cumulativeDetections);
    }

    [Fact]
    public void A_ring_size_above_the_capacity_is_written_back_as_the_capacity()
    {
        using var rig = new DetectorRig(new VirtualAudioDevice());
        var d = rig.Detection;
        d.detectionsMade = new int[d.maxDetectionsAllowed];
        // Only the last slot holds a note, so 57 comes back only if all 50 slots are read.
        d.detectionsMade[49] = 57;
        d.cumulativeDetections = 80;
        Assert.Equal(57, d.FindMode());
        Assert.Equal(50, d.cumulativeDetections);
    }
}

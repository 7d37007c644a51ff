/*
 * Feeds frequencies to a NoteFreqency tuner and checks what it publishes and shows. A TunerRig
 * supplies the tuner with its needle, light and string marker, in free mode or in string mode.
 * Each sound goes in through Сhange, or through PitchDetection.Publish where the subscription
 * itself is tested. The results are read from the static pitches of BasicUsage, the tuner's own
 * fields, the marker's position and the world's log. Needle and light follow only when the world
 * is stepped after ClickStart; the target angle is set by the sound at once.
 */
using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class NoteFreqencyTests
{
    private const string Detected = "BasicUsage.GamePitch = (BasicUsage.Note)hz = ";
    private const string Undefined = "BasicUsage.GamePitch = BasicUsage.Note.undefined ";

    /// <summary>
    /// Where the marker stands while no string is marked.
    /// </summary>
    private static readonly Vector3 OffStrings = new(-50, -4.2f, 90);

    /// <summary>
    /// Other entries may share the log, so only the last one with the note prefix counts.
    /// </summary>
    private static string LastLog(TunerRig rig) => rig.World.Log.Last(l => l.StartsWith("BasicUsage.", StringComparison.Ordinal));

    [Theory]
    [InlineData(Note.E2, -6.7f)]
    [InlineData(Note.A2, -5.79f)]
    [InlineData(Note.D3, -4.846f)]
    [InlineData(Note.G3, -3.926f)]
    [InlineData(Note.B3, -2.92f)]
    public void An_open_string_in_string_mode_is_published_and_marked_by_local_position(Note note, float x)
    {
        using var rig = new TunerRig(stringMode: true);
        // A Note's numeric value is its index in the tables, so the cast picks the matching
        // frequency.
        var f = NoteFreqency._hzNotation[(int)note];
        rig.Tuner.Сhange(f);

        Assert.Equal(note, BasicUsage.tuningPitch);
        Assert.Equal(note, BasicUsage.GamePitch);
        Assert.Equal(new Vector3(x, -4.2f, 90), rig.Marker.Transform.LocalPosition);
        Assert.Equal(NoteFreqency._scienceNotation[(int)note], rig.Tuner.tuningPitch);
        Assert.Equal((int)note, rig.Tuner.Hz);
        Assert.Equal(f, rig.Tuner.tuningNoteFreqency);
        Assert.Equal(f, rig.Tuner.inputFreqency);
        Assert.Equal(f, rig.Tuner.myNoteFreqency);
        // An angle of 90 is the needle's centre: the sound equals its reference exactly.
        Assert.Equal(90f, rig.Tuner.zRot);
        Assert.True(rig.Tuner.IsRightTuning);
        Assert.Equal(Detected + note, LastLog(rig));
    }

    [Fact]
    public void The_high_E_string_is_marked_by_world_position()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(329.63f);
        Assert.Equal(Note.E4, BasicUsage.tuningPitch);
        Assert.Equal(new Vector3(-2.01f, -4.2f, 90), rig.Marker.Transform.Position);
        // The local position differs from the world one, which shows that the marker's parent is
        // offset and that the two kinds of placement cannot be swapped.
        Assert.NotEqual(new Vector3(-2.01f, -4.2f, 90), rig.Marker.Transform.LocalPosition);
        Assert.Equal("E4", rig.Tuner.tuningPitch);
    }

    [Fact]
    public void In_free_mode_the_nearest_note_is_the_reference_and_no_string_is_touched()
    {
        using var rig = new TunerRig();
        // The midpoint between G2 (97.999) and G#2 (103.83) is about 100.91, so 100 Hz belongs to
        // G2, index 15.
        rig.Tuner.Сhange(100);
        Assert.Equal(Note.G2, BasicUsage.GamePitch);
        Assert.Equal(Detected + "G2", LastLog(rig));
        Assert.Equal(15, rig.Tuner.Hz);
        Assert.Equal(97.999f, rig.Tuner.myNoteFreqency);
        Assert.Equal(110.2f, rig.Tuner.zRot, 0.05f);
        Assert.False(rig.Tuner.IsRightTuning);
        Assert.False(BasicUsage.openStringDetected);
        Assert.Equal("", rig.Tuner.tuningPitch);
        Assert.Equal(OffStrings, rig.Marker.Transform.Position);
    }

    // Against A2 in string mode: every band of the gain, flat and sharp.
    [Theory]
    [InlineData(109.5f, 89.59f, true)]
    [InlineData(110.5f, 90.41f, true)]
    [InlineData(108f, 73.64f, false)]
    [InlineData(104f, 60.78f, false)]
    [InlineData(97f, 46.68f, false)]
    [InlineData(112f, 109.96f, false)]
    [InlineData(118f, 135.16f, false)]
    [InlineData(125f, 173.86f, false)]
    public void The_needle_angle_widens_with_the_distance_from_the_string(float f, float angle, bool inTune)
    {
        using var rig = new TunerRig(stringMode: true);
        // The angles are not symmetrical: 108 Hz turns the needle 16.36 degrees from the centre at
        // 90, 112 Hz turns it 19.96 the other way. Half a hertz either side still counts as in
        // tune, two hertz does not.
        rig.Tuner.Сhange(f);
        Assert.Equal(17, rig.Tuner.Hz);
        Assert.Equal(angle, rig.Tuner.zRot, 0.01f);
        Assert.Equal(inTune, rig.Tuner.IsRightTuning);
        var expected = Rotation.Euler(0, 180, rig.Tuner.zRot);
        Assert.Equal(expected, rig.Tuner.targetRot);
    }

    // Each window's edges, in single precision as the tuner forms them: neighbouring strings meet
    // halfway, and the outer windows end halfway between the second and third notes beyond.
    private static (float Low, float High) Window(int s)
    {
        var hz = NoteFreqency._hzNotation;
        // Table indices of the open strings E2, A2, D3, G3, B3 and E4.
        float[] open = [hz[12], hz[17], hz[22], hz[27], hz[31], hz[36]];
        // For s = 1 this gives 110 - (110 - 82.407) / 2 = 96.2035, the value at which E2's window
        // ends. Only the lowest string takes its edge from the table, halfway between entries 9
        // and 10.
        var low = s == 0 ? hz[9] + (hz[10] - hz[9]) * 0.5f : open[s] - (open[s] - open[s - 1]) * 0.5f;
        var high = s == 5 ? hz[38] + (hz[39] - hz[38]) * 0.5f : open[s] + (open[s + 1] - open[s]) * 0.5f;
        return (low, high);
    }

    [Theory]
    [MemberData(nameof(StringIndices))]
    public void Each_window_is_closed_below_and_open_above(int s)
    {
        var (low, high) = Window(s);
        Assert.Equal(s, MarkedAfter(low));
        // BitDecrement gives the next representable value below, so these checks leave no gap or
        // overlap between neighbouring windows, not even of one float.
        Assert.Equal(s, MarkedAfter(MathF.BitDecrement(high)));
        Assert.Equal(s == 0 ? -1 : s - 1, MarkedAfter(MathF.BitDecrement(low)));
        // The upper edge already belongs to the next string; above the last window nothing is
        // marked.
        Assert.Equal(s == 5 ? -1 : s + 1, MarkedAfter(high));
    }

    public static TheoryData<int> StringIndices => [0, 1, 2, 3, 4, 5];

    [Fact]
    public void The_outer_windows_span_the_guitar_from_about_71_to_381_hz()
    {
        Assert.Equal(71.356f, Window(0).Low, 0.001f);
        Assert.Equal(96.2035f, Window(0).High, 0.001f);
        Assert.Equal(380.995f, Window(5).High, 0.001f);
    }

    // The index of the string a fresh tuner in string mode marks for f, or -1.
    private static int MarkedAfter(float f)
    {
        // Each probe needs its own rig: a tuner that has matched a string keeps it for a sound
        // outside every window and would report that string instead of -1.
        using var rig = new TunerRig(stringMode: true);
        return rig.Marked(f);
    }

    // Before any string has matched there is no string to measure against: the tuning pitch is
    // undefined and the marker stays off the strings, rather than naming E1, a string of no tuning.
    [Theory]
    [InlineData(71f, Note.C_2)]
    [InlineData(400f, Note.G4)]
    [InlineData(30f, Note.undefined)]
    [InlineData(2000f, Note.undefined)]
    public void A_sound_outside_every_window_before_any_string_leaves_the_tuning_pitch_undefined(float f, Note heard)
    {
        using var rig = new TunerRig(stringMode: true);
        var rest = rig.Tuner.targetRot;
        // 71 and 400 Hz lie just outside the outer windows but inside the note table, so they
        // still get a note name. 30 and 2000 Hz lie outside the table as well.
        rig.Tuner.Сhange(f);
        Assert.Equal(Note.undefined, BasicUsage.tuningPitch);
        Assert.Equal("", rig.Tuner.tuningPitch);
        Assert.Null(rig.Tuner.MarkedString);
        Assert.Equal(OffStrings, rig.Marker.Transform.Position);
        // Zero stands for having no reference, and the needle's target stays where it was at rest.
        Assert.Equal(0f, rig.Tuner.tuningNoteFreqency);
        Assert.Equal(0f, rig.Tuner.myNoteFreqency);
        Assert.False(rig.Tuner.HasReading);
        Assert.False(rig.Tuner.IsRightTuning);
        Assert.Equal(rest, rig.Tuner.targetRot);
        Assert.Equal(heard, BasicUsage.GamePitch);

        // The first string that matches becomes the reference as usual.
        rig.Tuner.Сhange(110);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);
        Assert.Equal("A2", rig.Tuner.tuningPitch);
        Assert.True(rig.Tuner.HasReading);
        Assert.Equal(90f, rig.Tuner.zRot);
    }

    [Fact]
    public void A_frequency_outside_every_window_keeps_the_last_string()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(110);
        var marker = rig.Marker.Transform.Position;
        // 400 Hz is above the last window's end near 381, so A2 stays the reference while the
        // heard note is still published as G4.
        rig.Tuner.Сhange(400);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);
        Assert.Equal(110f, rig.Tuner.tuningNoteFreqency);
        Assert.Equal(marker, rig.Marker.Transform.Position);
        // The needle's stop on the sharp side: 2000 Hz against the same string gives 195 too.
        Assert.Equal(195f, rig.Tuner.zRot);
        Assert.Equal(Note.G4, BasicUsage.GamePitch);
    }

    [Fact]
    public void Above_the_table_the_note_is_undefined()
    {
        using var rig = new TunerRig();
        rig.Tuner.Сhange(2000);
        Assert.Equal(Note.undefined, BasicUsage.GamePitch);
        Assert.Equal(Undefined, LastLog(rig));
        // The note is undefined, yet the needle is still measured against the table's last entry,
        // B6 at index 67.
        Assert.Equal(109.34f, rig.Tuner.zRot, 0.01f);
        Assert.Equal(67, rig.Tuner.Hz);
    }

    [Fact]
    public void Above_the_table_after_a_string_the_marker_leaves_the_strings()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(110);
        rig.Tuner.Сhange(2000);
        Assert.Equal(Note.undefined, BasicUsage.GamePitch);
        // Unlike 400 Hz, a sound beyond the table clears the published tuning pitch and takes the
        // marker away. The tuner's own text and the needle's reference stay with A2.
        Assert.Equal(Note.undefined, BasicUsage.tuningPitch);
        Assert.Equal(OffStrings, rig.Marker.Transform.Position);
        Assert.Equal(195f, rig.Tuner.zRot);
        Assert.Equal("A2", rig.Tuner.tuningPitch);
    }

    [Theory]
    [InlineData(41.203f)]
    [InlineData(1975.5f)]
    [InlineData(30f)]
    public void The_tables_end_values_and_beyond_are_outside_the_strict_range(float f)
    {
        using var rig = new TunerRig();
        // 41.203 and 1975.5 are the first and last table entries; even an exact hit on either is
        // published as undefined.
        rig.Tuner.Сhange(f);
        Assert.Equal(Note.undefined, BasicUsage.GamePitch);
        Assert.Equal(Undefined, LastLog(rig));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    [InlineData(0)]
    public void A_midpoint_goes_to_the_lower_note_and_just_above_it_to_the_upper(int lower)
    {
        var hz = NoteFreqency._hzNotation;
        var mid = hz[lower] + (hz[lower + 1] - hz[lower]) * 0.5f;
        using var rig = new TunerRig();
        // For entry 16 the midpoint of 103.83 and 110 is about 106.915: that value gives 16, and
        // the next float above it gives 17.
        rig.Tuner.Сhange(mid);
        Assert.Equal(lower, rig.Tuner.Hz);
        rig.Tuner.Сhange(MathF.BitIncrement(mid));
        Assert.Equal(lower + 1, rig.Tuner.Hz);
        Assert.Equal((Note)(lower + 1), BasicUsage.GamePitch);
    }

    [Fact]
    public void The_mode_button_turns_the_needle_and_string_mode_on_and_off_together()
    {
        using var rig = new TunerRig();
        // The needle rests at the in-tune angle before any sound.
        Assert.Equal(Rotation.Euler(0, 180, 90), rig.Needle.Transform.Rotation);
        Assert.Equal(rig.Needle.Transform.Rotation, rig.Tuner.targetRot);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);

        rig.Tuner.ClickStart();
        Assert.True(rig.Tuner.isStart);
        Assert.True(rig.Tuner.isTuningString);
        rig.Tuner.ClickStart();
        Assert.False(rig.Tuner.isStart);
        Assert.False(rig.Tuner.isTuningString);
    }

    [Fact]
    public void The_needle_eases_to_its_target_and_the_light_follows_the_tuning_only_while_started()
    {
        using var rig = new TunerRig();
        var start = rig.Needle.Transform.Rotation;
        rig.Tuner.Сhange(110);
        // Not started, so ten frames move nothing, and the light stays off although 110 Hz is in
        // tune.
        rig.World.Step(10);
        Assert.Equal(start, rig.Needle.Transform.Rotation);
        Assert.False(rig.Light.ActiveSelf);

        rig.Tuner.ClickStart();
        rig.Tuner.Сhange(125);
        var target = rig.Tuner.targetRot;
        rig.World.Step();
        var afterOne = rig.Needle.Transform.Rotation;
        // One frame at 60 per second covers 3/60 of the remaining turn, that is 5 per cent.
        Assert.Equal(Rotation.Lerp(start, target, (float)(3 / 60.0)), afterOne);
        Assert.False(rig.Light.ActiveSelf);
        rig.World.Step(300);
        // Easing only approaches its target: after 300 frames about 0.95^300 of the turn is left,
        // so the check asks for a dot product near 1 and not for equality.
        Assert.True(Quaternion.Dot(rig.Needle.Transform.Rotation, target) > 0.99999f);

        rig.Tuner.Сhange(110);
        rig.World.Step();
        Assert.True(rig.Light.ActiveSelf);
    }

    [Fact]
    public void The_tuner_hears_the_detector_only_while_enabled()
    {
        using var rig = new TunerRig();
        PitchDetection.Publish(110);
        Assert.Equal(110f, rig.Tuner.inputFreqency);
        rig.Tuner.Enabled = false;
        PitchDetection.Publish(220);
        Assert.Equal(110f, rig.Tuner.inputFreqency);
        rig.Tuner.Enabled = true;
        PitchDetection.Publish(220);
        Assert.Equal(220f, rig.Tuner.inputFreqency);
        // 220 Hz was published twice but logged once: the disabled tuner missed the first, and
        // enabling it again did not subscribe it twice.
        Assert.Single(rig.World.Log, l => l == Detected + "A3");
    }
}

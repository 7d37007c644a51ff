using Fretline.Game.Tuner;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class ReferencePitchTests
{
    // The five-figure decimals of the table at 440 Hz, as the name-to-frequency map holds them.
    private static readonly double[] Decimal440 = [.. NoteFreqency._scienceNotation.Select(static n => NoteFreqency.ScienceNotationDic[n])];

    public static TheoryData<int> Pitches => [415, 432, 440, 466];

    [Theory]
    [MemberData(nameof(Pitches))]
    public void The_note_table_scales_by_A4_over_440(int a4)
    {
        using var rig = new TunerRig();
        rig.Tuner.SetReferencePitch(a4);
        Assert.Equal(a4, rig.Tuner.ReferencePitch);
        Assert.Equal(a4, rig.Tuner.NoteFrequency((int)Note.A4));
        for (var k = 0; k < 68; k++)
            Assert.Equal(Decimal440[k] * a4 / 440, rig.Tuner.NoteFrequency(k), Decimal440[k] * 1e-7);
        if (a4 == 440)
            Assert.Equal(NoteFreqency._hzNotation, Enumerable.Range(0, 68).Select(rig.Tuner.NoteFrequency));
    }

    // Every table note sounded exactly is found, in tune, at 0 cents: the search table is the widened
    // single-precision one at every reference pitch, as it is at 440 Hz.
    [Theory]
    [InlineData(432)]
    [InlineData(466)]
    public void Each_note_of_the_scaled_table_is_found_exactly(int a4)
    {
        using var rig = new TunerRig();
        rig.Tuner.SetReferencePitch(a4);
        for (var k = 1; k < 67; k++)
        {
            rig.Tuner.Сhange(rig.Tuner.NoteFrequency(k));
            Assert.Equal(k, rig.Tuner.Hz);
            Assert.Equal((Note)k, BasicUsage.GamePitch);
            Assert.Equal(90f, rig.Tuner.zRot);
            Assert.Equal(0f, rig.Tuner.Cents);
        }
    }

    // The same sound is named after the reference pitch: 466 Hz is A#4 at A4 = 440 and A4 at A4 = 466.
    [Theory]
    [InlineData(440, 466f, Note.A_4, -0.6f)]
    [InlineData(466, 466f, Note.A4, 0f)]
    [InlineData(432, 110f, Note.A2, 31.8f)]
    [InlineData(432, 108f, Note.A2, 0f)]
    [InlineData(466, 116.5f, Note.A2, 0f)]
    public void Note_names_cents_and_the_in_tune_test_follow_the_reference_pitch(int a4, float f, Note note, float cents)
    {
        using var rig = new TunerRig();
        rig.Tuner.SetReferencePitch(a4);
        rig.Tuner.Сhange(f);
        Assert.Equal(note, BasicUsage.GamePitch);
        Assert.Equal(cents, rig.Tuner.Cents, 0.1f);
        Assert.Equal(Math.Abs(cents) < 8.6f, rig.Tuner.IsRightTuning);
    }

    // The windows at 440 Hz: the outer ends at about 71.356 and 380.995 Hz, neighbours meeting halfway.
    [Theory]
    [InlineData(432)]
    [InlineData(466)]
    public void The_string_windows_scale_with_the_reference_pitch(int a4)
    {
        var standard = new NoteFreqency();
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.SetReferencePitch(a4);
        Assert.Equal(71.356f * a4 / 440, rig.Tuner.Window(0).Low, 0.002f);
        Assert.Equal(380.995f * a4 / 440, rig.Tuner.Window(5).High, 0.01f);
        for (var s = 0; s < 6; s++)
        {
            var (low, high) = rig.Tuner.Window(s);
            var (low440, high440) = standard.Window(s);
            Assert.Equal(low440 * a4 / 440, low, low * 1e-6f);
            Assert.Equal(high440 * a4 / 440, high, high * 1e-6f);
            Assert.Equal(s, rig.Marked(low));
            Assert.Equal(s, rig.Marked(MathF.BitDecrement(high)));
            Assert.Equal(s == 5 ? s : s + 1, rig.Marked(high));
        }
    }

    // At a window's edges the cents are the same at every reference pitch: neighbouring windows meet halfway in Hz.
    [Theory]
    [InlineData(440)]
    [InlineData(432)]
    [InlineData(466)]
    public void Cents_at_the_window_edges_are_measured_against_the_string_of_the_window(int a4)
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.SetReferencePitch(a4);
        // Against E2 and A2 at their shared edge, and at the outer ends against E2 and E4.
        var (_, eHigh) = rig.Tuner.Window(0);
        Assert.Equal(268.0f, CentsAt(rig, MathF.BitDecrement(eHigh)), 0.1f);
        Assert.Equal("E2", rig.Tuner.tuningPitch);
        Assert.Equal(-232.0f, CentsAt(rig, eHigh), 0.1f);
        Assert.Equal("A2", rig.Tuner.tuningPitch);
        Assert.Equal(-249.3f, CentsAt(rig, rig.Tuner.Window(0).Low), 0.1f);
        Assert.Equal(250.7f, CentsAt(rig, MathF.BitDecrement(rig.Tuner.Window(5).High)), 0.1f);
        // The B3 window's lower edge lies halfway to G3 in Hz, a little less than halfway in cents.
        Assert.Equal(-188.5f, CentsAt(rig, rig.Tuner.Window(4).Low), 0.1f);
    }

    [Fact]
    public void A_change_of_reference_pitch_reads_the_last_sound_again_and_moves_the_matched_string()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(110);
        Assert.Equal(0f, rig.Tuner.Cents);
        for (var a4 = 441; a4 <= 448; a4++)
            rig.Tuner.SetReferencePitch(a4);
        Assert.Equal(-31.2f, rig.Tuner.Cents, 0.05f);
        Assert.Equal(112f, rig.Tuner.tuningNoteFreqency, 0.001f);
        Assert.Equal(112f, rig.Tuner.myNoteFreqency, 0.001f);
        Assert.False(rig.Tuner.IsRightTuning);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);

        rig.Tuner.SetReferencePitch(440);
        Assert.Equal(0f, rig.Tuner.Cents);
        Assert.Equal(110f, rig.Tuner.tuningNoteFreqency);
        Assert.True(rig.Tuner.IsRightTuning);
    }

    [Theory]
    [InlineData(414)]
    [InlineData(467)]
    [InlineData(0)]
    public void A_reference_pitch_outside_415_to_466_is_refused(int a4)
    {
        using var rig = new TunerRig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Tuner.SetReferencePitch(a4));
        Assert.Equal(440, rig.Tuner.ReferencePitch);
    }


    private static float CentsAt(TunerRig rig, float f)
    {
        rig.Tuner.Сhange(f);
        Assert.True(rig.Tuner.HasReading);
        return rig.Tuner.Cents;
    }
}

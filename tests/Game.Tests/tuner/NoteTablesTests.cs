/*
 * Checks the note tables of NoteFreqency against each other and against equal temperament, then
 * the search that runs over them. One index k links the names, the Note members and the
 * frequencies, so a shift in one table would break the others. Frequencies exist as singles, as
 * those singles widened to double, and as decimal doubles in the dictionaries; which of them is
 * searched decides whether a note is hit exactly.
 */
using Fretline.Game.Tuner;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class NoteTablesTests
{
    [Theory]
    [InlineData(0, "E1", "E1", 41.203)]
    [InlineData(2, "F#1", "F_1", 46.249)]
    [InlineData(6, "A#1", "A_1", 58.27)]
    [InlineData(8, "C2", "C2", 65.406)]
    [InlineData(12, "E2", "E2", 82.407)]
    [InlineData(14, "F#2", "F_2", 92.499)]
    [InlineData(15, "G2", "G2", 97.999)]
    [InlineData(16, "G#2", "G_2", 103.83)]
    [InlineData(17, "A2", "A2", 110)]
    [InlineData(34, "D4", "D4", 293.67)]
    [InlineData(36, "E4", "E4", 329.63)]
    [InlineData(41, "A4", "A4", 440)]
    [InlineData(57, "C#6", "C_6", 1108.7)]
    [InlineData(67, "B6", "B6", 1975.5)]
    public void Each_note_has_its_name_member_and_five_figure_frequency(int k, string name, string member, double hz)
    {
        Assert.Equal(name, NoteFreqency._scienceNotation[k]);
        Assert.Equal(member, NoteFreqency.Notation[k]);
        Assert.Equal(member, ((Note)k).ToString());
        Assert.Equal((float)hz, NoteFreqency._hzNotation[k]);
        Assert.Equal(hz, NoteFreqency.ScienceNotationDic[name]);
        // The key is a double compared exactly, so the lookup works with the decimal value and not
        // with a widened single.
        Assert.Equal(member, NoteFreqency.HzNotationDic[hz]);
    }

    [Fact]
    public void The_tables_cover_68_ascending_notes_whose_double_copy_is_the_widened_single()
    {
        Assert.Equal(68, NoteFreqency._scienceNotation.Length);
        Assert.Equal(68, NoteFreqency._hzNotation.Length);
        Assert.Equal(68, NoteFreqency.ScienceNotationDic.Count);
        Assert.Equal(68, NoteFreqency.HzNotationDic.Count);
        // The member undefined is one past the last valid index, so it must not be used to index
        // the tables.
        Assert.Equal(68, (int)Note.undefined);
        for (var k = 0; k < 68; k++)
        {
            Assert.Equal(((Note)k).ToString(), NoteFreqency.Notation[k]);
            Assert.Equal((double)NoteFreqency._hzNotation[k], NoteFreqency.HzNotationDou[k]);
            if (k > 0)
                Assert.True(NoteFreqency._hzNotation[k] > NoteFreqency._hzNotation[k - 1]);
            // Index 41 is A4 and twelve steps make an octave, so k = 29 gives 220 Hz. The
            // tolerance of 0.00005 leaves room for rounding to five figures.
            var tempered = 440 * Math.Pow(2, (k - 41) / 12.0);
            Assert.InRange(NoteFreqency.ScienceNotationDic[NoteFreqency._scienceNotation[k]] / tempered, 0.99995, 1.00005);
        }
        Assert.Equal(["E2", "A2", "D3", "G3", "B3", "E4"], new[] { Note.E2, Note.A2, Note.D3, Note.G3, Note.B3, Note.E4 }.Select(n => NoteFreqency._scienceNotation[(int)n]));
    }

    /// <summary>
    /// The result is the left end of a segment, so 68 values give 0 to 66: the last value, 1975.5,
    /// yields 66, and values beyond either end are held to the nearest segment.
    /// </summary>
    public static TheoryData<double, int> Segments => new()
    {
        { 440.0, 41 },
        { 441.0, 41 },
        { 465.0, 41 },
        { 20.0, 0 },
        { 5000.0, 66 },
        { 1975.5f, 66 },
        { 82.407f, 12 },
        { 82.407, 12 },
        { 41.203f, 0 },
        { 1864.7f, 66 },
        { 2000.0, 66 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void LeftSegmentIndex_gives_the_left_end_of_the_segment_holding_the_value(double t, int expected) =>
        Assert.Equal(expected, NoteFreqency.LeftSegmentIndex([.. NoteFreqency.HzNotationDou], t));

    [Fact]
    public void The_widened_single_E2_is_an_exact_hit_where_the_decimal_table_would_fall_one_below()
    {
        double[] decimals = [.. NoteFreqency._scienceNotation.Select(n => NoteFreqency.ScienceNotationDic[n])];
        // The single nearest to 82.407 widens to slightly less than the double 82.407, so among
        // the decimals it falls below entry 12.
        Assert.Equal(11, NoteFreqency.LeftSegmentIndex(decimals, 82.407f));
        Assert.Equal(12, NoteFreqency.LeftSegmentIndex([.. NoteFreqency.HzNotationDou], 82.407f));
    }

    /// <summary>
    /// In 1, 2, 3 the value 2 opens the second segment and gives 1; in 1, 2 it is the end of the
    /// only segment and gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 2.0 }, 0.5, 0)]
    [InlineData(new[] { 1.0, 2.0 }, 2.0, 0)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 2.0, 1)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 3.5, 1)]
    public void LeftSegmentIndex_works_on_any_ascending_array(double[] array, double t, int expected) =>
        Assert.Equal(expected, NoteFreqency.LeftSegmentIndex(array, t));
}

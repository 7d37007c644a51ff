/*
 * Checks the tuner's six-string tunings: their names and notes, the frequency window of each
 * string, and what changing the tuning does to a match already made. A test puts a TunerRig into
 * string mode, picks a tuning with SetTuning, then passes frequencies in Hz through Marked, which
 * gives the index of the string marked. Results are read both from the tuner object and from the
 * static fields of BasicUsage, which each new rig resets.
 */
using Fretline.Game.Tuner;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class TuningTests
{
    /// <summary>
    /// The name to look up, the caption shown, and the open strings from lowest to highest, so the
    /// position in the array is the string index that Marked gives. The caption leaves out the
    /// octave: D_2 shows as D#.
    /// </summary>
    public static TheoryData<string, string, Note[]> Tunings => new()
    {
        { "Standard", "Tuning: Standard (E A D G B E)", [Note.E2, Note.A2, Note.D3, Note.G3, Note.B3, Note.E4] },
        { "Drop D", "Tuning: Drop D (D A D G B E)", [Note.D2, Note.A2, Note.D3, Note.G3, Note.B3, Note.E4] },
        { "Half-step down", "Tuning: Half-step down (D# G# C# F# A# D#)", [Note.D_2, Note.G_2, Note.C_3, Note.F_3, Note.A_3, Note.D_4] },
        { "DADGAD", "Tuning: DADGAD (D A D G A D)", [Note.D2, Note.A2, Note.D3, Note.G3, Note.A3, Note.D4] },
        { "Open G", "Tuning: Open G (D G D G B D)", [Note.D2, Note.G2, Note.D3, Note.G3, Note.B3, Note.D4] },
        { "Open D", "Tuning: Open D (D A D F# A D)", [Note.D2, Note.A2, Note.D3, Note.F_3, Note.A3, Note.D4] },
    };

    // Every open string is found in its own window, the windows join without gaps from the lowest to
    // the highest, and a sound just outside either end matches no string.
    [Theory]
    [MemberData(nameof(Tunings))]
    public void Each_tuning_finds_its_open_strings_in_windows_that_join(string name, string caption, Note[] notes)
    {
        var tuning = Tuning.Find(name)!;
        Assert.Equal(caption, tuning.Caption);
        // The number of a Note is also its index in the tuner's frequency and name tables, as the
        // lookups below rely on.
        Assert.Equal(notes.Select(n => (int)n), tuning.Notes);
        float lowest, highest;
        using (var rig = Fresh(tuning))
        {
            for (var s = 0; s < 6; s++)
            {
                // The frequency comes from the tuner's own table, so the deviation must be exactly
                // 0 cents, with no tolerance.
                var open = NoteFreqency._hzNotation[(int)notes[s]];
                Assert.Equal(s, rig.Marked(open));
                Assert.Equal(notes[s], BasicUsage.tuningPitch);
                Assert.Equal(0f, rig.Tuner.Cents);
                Assert.Equal(NoteFreqency._scienceNotation[(int)notes[s]], rig.Tuner.tuningPitch);
                var (low, high) = rig.Tuner.Window(s);
                // A window includes its low end but not its high end. InRange includes both, so
                // the upper limit is the largest float below high.
                Assert.InRange(open, low, MathF.BitDecrement(high));
                if (s > 0)
                    Assert.Equal(rig.Tuner.Window(s - 1).High, low);
            }
            (lowest, highest) = (rig.Tuner.Window(0).Low, rig.Tuner.Window(5).High);
        }
        // Each end is tried on a rig that has marked nothing yet, so -1 cannot be confused with a
        // mark left from an earlier sound. The high end itself already lies outside.
        using (var below = Fresh(tuning))
            Assert.Equal(-1, below.Marked(MathF.BitDecrement(lowest)));
        using (var above = Fresh(tuning))
            Assert.Equal(-1, above.Marked(highest));
    }

    // In drop D, DADGAD and the open tunings the low D (73.416 Hz) is string 6; no window is E2's any
    // more: 82.407 Hz is read against D2, two semitones sharp.
    [Theory]
    [InlineData("Drop D")]
    [InlineData("DADGAD")]
    [InlineData("Open G")]
    [InlineData("Open D")]
    public void The_low_D_is_found_and_the_E_window_is_gone(string name)
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.SetTuning(Tuning.Find(name)!);
        Assert.Equal(0, rig.Marked(73.416f));
        Assert.Equal(Note.D2, BasicUsage.tuningPitch);
        Assert.Equal("D2", rig.Tuner.MarkedString!.Value.Name);
        Assert.Equal(0f, rig.Tuner.Cents, 0.01f);

        Assert.Equal(0, rig.Marked(82.407f));
        Assert.Equal(Note.D2, BasicUsage.tuningPitch);
        // 1200 * log2(82.407 / 73.416) is about 200 cents.
        Assert.Equal(200f, rig.Tuner.Cents, 0.1f);
        Assert.DoesNotContain(rig.Tuner.Tuning.Strings, s => s.Name == "E2");
        // Below the standard E window's start, a low C# still belongs to the low D string.
        Assert.Equal(0, rig.Marked(69.296f));
    }

    [Fact]
    public void A_new_tuning_starts_the_match_afresh_and_reads_the_last_sound_against_its_strings()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(82.407f);
        Assert.Equal(Note.E2, BasicUsage.tuningPitch);
        // No new sound is passed in: SetTuning itself has to read the last 82.407 Hz again, now
        // against D2.
        rig.Tuner.SetTuning(Tuning.DropD);
        Assert.Equal("D2", rig.Tuner.MarkedString!.Value.Name);
        Assert.Equal(200f, rig.Tuner.Cents, 0.1f);

        // A sound of no window under the new tuning leaves no reference, as before any match.
        rig.Tuner.Сhange(400);
        // 400 Hz lies above the top window of this tuning, whose highest string is D4, so the
        // re-reading finds nothing and all results must be cleared.
        rig.Tuner.SetTuning(Tuning.Dadgad);
        Assert.Null(rig.Tuner.MarkedString);
        Assert.False(rig.Tuner.HasReading);
        Assert.Equal(Note.undefined, BasicUsage.tuningPitch);
        Assert.Equal(0f, rig.Tuner.tuningNoteFreqency);
    }

    [Fact]
    public void The_tuning_button_steps_through_every_tuning_and_back()
    {
        var seen = new List<string>();
        var tuning = Tuning.Standard;
        // As many steps as there are tunings must end on the first one again, which shows that
        // Next wraps round.
        for (var i = 0; i < Tuning.All.Count; i++)
        {
            seen.Add(tuning.Name);
            tuning = tuning.Next();
        }
        Assert.Same(Tuning.Standard, tuning);
        Assert.Equal(["Standard", "Drop D", "Half-step down", "DADGAD", "Open G", "Open D"], seen);
        // Find ignores case, and gives null for an unknown or missing name instead of throwing.
        Assert.Same(Tuning.OpenG, Tuning.Find("open g"));
        Assert.Null(Tuning.Find("Open Z"));
        Assert.Null(Tuning.Find(null));
    }

    /// <summary>
    /// Each row breaks one rule: five strings, an unknown note name, the last two strings out of
    /// order, a note below the table, a note above it.
    /// </summary>
    [Theory]
    [InlineData("E2 A2 D3 G3 B3")]
    [InlineData("E2 A2 D3 G3 B3 H4")]
    [InlineData("E2 A2 D3 G3 E4 B3")]
    [InlineData("E1 A2 D3 G3 B3 E4")]
    [InlineData("E2 A2 D3 G3 B3 A6")]
    public void A_tuning_of_other_than_six_rising_strings_inside_the_table_is_refused(string notes) =>
        Assert.Throws<ArgumentException>(() => new Tuning("Odd", notes.Split(' ')));

    /// <summary>
    /// A rig in string mode with the given tuning and no sound heard yet; the caller disposes it.
    /// </summary>
    private static TunerRig Fresh(Tuning tuning)
    {
        var rig = new TunerRig(stringMode: true);
        rig.Tuner.SetTuning(tuning);
        return rig;
    }

}

using Fretline.Platform.Music;

namespace Fretline.Tests.Platform.Chords;

public class ChordRuleTests
{
    // The due chord's notes credited when one of its strings is played at another fret, in the firm style (-1) or one
    // of the varied ones.
    private static string CreditedWithOneStringAt(string guitar, string chord, int stringNumber, int fret, int style = -1)
    {
        var shape = OneStrum.Shape(chord);
        var strum = style < 0 ? OneStrum.Firm : StrumStyle.Varied[style];
        return OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.WithString(stringNumber, fret), style: strum));
    }

    [Theory]
    [InlineData("steel", "Em")]
    [InlineData("nylon", "C")]
    [InlineData("electric-bridge", "G")]
    [InlineData("parlour", "D")]
    [InlineData("waveguide", "A")]
    public void Every_string_of_a_right_chord_is_credited(string guitar, string chord)
    {
        var shape = OneStrum.Shape(chord);
        Assert.Equal(OneStrum.AllNames(shape), OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape)));
    }

    // A soft, slow strum (style 2) or a medium up-strum (style 3) on dark strings: the octave string's fundamental is
    // the lower string's 2nd partial, which a strong lower fundamental makes that string seem to fill.
    [Theory]
    [InlineData("electric-neck", 2, "A")]
    [InlineData("electric-neck", 3, "Am")]
    [InlineData("nylon", 2, "G")]
    [InlineData("nylon", 3, "G5")]
    [InlineData("old-strings", 2, "Em")]
    public void A_string_an_octave_above_a_lower_string_of_the_chord_is_credited(string guitar, int style, string chord)
    {
        var shape = OneStrum.Shape(chord);
        Assert.Equal(OneStrum.AllNames(shape), OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape, style: StrumStyle.Varied[style])));
    }

    [Theory]
    [InlineData("steel")]
    [InlineData("nylon")]
    [InlineData("electric-bridge")]
    public void A_barre_chord_is_credited_on_all_six_strings(string guitar)
    {
        var f = OneStrum.Shape("F");
        Assert.Equal("F2 C3 F3 A3 C4 F4", OneStrum.Names(f, OneStrum.Credited(guitar, f, f)));
    }

    [Theory]
    [InlineData("steel", "Em")]
    [InlineData("nylon", "Em")]
    [InlineData("electric-bridge", "A")]
    [InlineData("steel", "G5")]
    public void A_low_string_alone_does_not_credit_the_octaves_and_twelfths_its_harmonics_fall_on(string guitar, string chord)
    {
        // E2 alone puts its 2nd, 3rd and 4th harmonics on E3, B3 and E4; A2 alone its 2nd and 3rd on A3 and E4.
        var shape = OneStrum.Shape(chord);
        var lowest = shape.LowestOnly();
        Assert.Equal(shape.Notes()[0].Pitch.Name, OneStrum.Names(shape, OneStrum.Credited(guitar, shape, lowest)));
    }

    [Theory]
    [InlineData("steel")]
    [InlineData("nylon")]
    [InlineData("electric-neck")]
    public void A_two_note_octave_shape_is_credited_and_its_lower_string_alone_credits_only_itself(string guitar)
    {
        var octave = OneStrum.Shape("C octave");
        Assert.Equal("C3 C4", OneStrum.Names(octave, OneStrum.Credited(guitar, octave, octave)));
        Assert.Equal("C3", OneStrum.Names(octave, OneStrum.Credited(guitar, octave, octave.LowestOnly())));
    }

    [Theory]
    [InlineData("steel", 3, 1, "E2 B2 E3 B3 E4")]
    [InlineData("nylon", 5, 3, "E2 E3 G3 B3 E4")]
    [InlineData("electric-bridge", 1, 1, "E2 B2 E3 G3 B3")]
    public void A_string_a_semitone_off_is_not_credited_and_the_others_are(string guitar, int stringNumber, int fret, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, "Em", stringNumber, fret));

    // A string played off puts its harmonics beside other strings' notes: the A#2 played in place of the E chord's
    // B2 has its 2nd partial on A#3, a semitone below B3, and its 3rd on F4, a semitone above E4. The wrong string
    // explains them, so only its own note loses its credit. And a string a fret off sounds a whole tone from the next
    // note of the chord (the D4 played for the A chord's C#4 lies a whole tone below E4): only the due note nearest
    // it is its string's.
    [Theory]
    [InlineData("electric-bridge", "E", 5, 1, "E2 E3 G#3 B3 E4")]
    [InlineData("steel", "Am", 5, 1, "E3 A3 C4 E4")]
    [InlineData("jumbo", "A", 4, 1, "A2 A3 C#4 E4")]
    [InlineData("humbucker", "G", 5, 1, "G2 D3 G3 B3 G4")]
    [InlineData("nylon", "C", 4, 1, "C3 G3 C4 E4")]
    [InlineData("steel", "E", 4, 3, "E2 B2 G#3 B3 E4")]
    [InlineData("steel", "A", 2, 3, "A2 E3 A3 E4")]
    [InlineData("nylon", "C", 4, 3, "C3 G3 C4 E4")]
    [InlineData("jumbo", "F", 3, 3, "F2 C3 F3 C4 F4")]
    [InlineData("humbucker", "E", 3, 2, "E2 B2 E3 B3 E4")]
    [InlineData("waveguide-dark", "G", 5, 3, "G2 D3 G3 B3 G4")]
    public void A_wrong_string_does_not_take_the_credit_of_the_string_its_harmonics_lie_a_semitone_from(string guitar, string chord, int stringNumber, int fret, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret));

    // A wrong string keeps its own note from credit for most of the strum's window, while its neighbours' young
    // lobes, which pass for the notes a semitone from them for a few windows, keep theirs only that long.
    [Theory]
    [InlineData("waveguide", "D", 2, 4, "D3 A3 F#4")]
    [InlineData("jumbo", "G5", 5, 6, "G2 G3")]
    [InlineData("steel", "A", 4, 3, "A2 A3 C#4 E4")]
    [InlineData("old-strings", "Am", 3, 3, "A2 E3 C4 E4")]
    public void A_wrong_string_keeps_only_its_own_note_from_credit_to_the_end_of_the_window(string guitar, string chord, int stringNumber, int fret, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret));

    // A string a fret off, a few tens of milliseconds after the pick: its young fundamental's lobe, with the lower
    // strings' partials on the due note's place, passes for the due note (an F4 played for the E4 of E minor, whose
    // place E2 and E3 fill), while its 2nd and 3rd partials already stand apart from the due note's. The last three:
    // the due note's partials are the other strings' too, and the peaks there hold more than the due note could.
    [Theory]
    [InlineData("humbucker", "Em", 1, 1, -1, "E2 B2 E3 G3 B3")]
    [InlineData("jumbo", "E", 1, 1, 0, "E2 B2 E3 G#3 B3")]
    [InlineData("parlour", "F", 2, 2, -1, "F2 C3 F3 A3 F4")]
    [InlineData("electric-bridge", "C", 5, 4, 0, "E3 G3 C4 E4")]
    [InlineData("nylon", "E", 2, 1, 2, "E2 B2 E3 G#3 E4")]
    [InlineData("steel", "Am", 3, 3, 2, "A2 E3 C4 E4")]
    [InlineData("parlour", "E", 4, 3, 1, "E2 B2 G#3 B3 E4")]
    [InlineData("humbucker", "E", 4, 3, -1, "E2 B2 G#3 B3 E4")]
    public void A_string_a_fret_off_is_not_credited_while_its_young_lobe_stands_where_the_due_note_would(string guitar, string chord, int stringNumber, int fret, int style, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret, style));

    // The string played a fret off puts its upper partials beside other due notes too (the A#3 played for A3 has its
    // 3rd partial on F5, where the E4's neighbour F4 has its 2nd): they are that string's, which shows more of its own
    // partials, and keep no other note from credit.
    [Theory]
    [InlineData("electric-bridge", "A", 3, 3, 1, "A2 E3 C#4 E4")]
    [InlineData("electric-bridge", "G", 3, 1, 1, "G2 B2 D3 B3 G4")]
    [InlineData("old-strings", "E", 1, 1, 0, "E2 B2 E3 G#3 B3")]
    [InlineData("jumbo", "Em", 5, 3, -1, "E2 E3 G3 B3 E4")]
    [InlineData("nylon", "G", 1, 4, 0, "G2 B2 D3 G3 B3")]
    public void A_string_a_fret_off_keeps_no_other_note_from_credit_by_the_partials_it_puts_beside_theirs(string guitar, string chord, int stringNumber, int fret, int style, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret, style));

    // A string a fret off where the due note lies on a lower string's series: a young lower string's odd partials are
    // not peaks yet, so its even ones (the due note's place) would stand out of nothing beside them, and the off
    // string's lobes fill those gaps. A partial that made no peak counts with what the spectrum holds there.
    [Theory]
    [InlineData("parlour", "F", 4, 4, -1, "F2 C3 A3 C4 F4")]
    [InlineData("electric-bridge", "G", 2, 1, -1, "G2 B2 D3 G3 G4")]
    [InlineData("waveguide", "Em", 4, 3, 2, "E2 B2 G3 B3 E4")]
    [InlineData("jumbo", "C", 2, 2, 2, "C3 E3 G3 E4")]
    public void A_string_a_fret_off_is_not_credited_on_the_series_of_a_lower_string_whose_gaps_it_fills(string guitar, string chord, int stringNumber, int fret, int style, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret, style));

    // The lowest string played a fret off: a few tens of milliseconds after the pick its peak is wider than a semitone
    // and the strings above pull it onto the due note's place (a young A#2 reads as A2), so its note waits until the
    // peak is narrow enough to tell.
    [Theory]
    [InlineData("steel", "A", 5, 1, "E3 A3 C#4 E4")]
    [InlineData("nylon", "F", 6, 0, "C3 F3 A3 C4 F4")]
    [InlineData("nylon", "G5", 6, 2, "D3 G3")]
    [InlineData("waveguide-dark", "F", 6, 0, "C3 F3 A3 C4 F4")]
    public void The_lowest_string_a_semitone_off_is_not_credited_while_its_young_peak_stands_where_the_due_note_would(string guitar, string chord, int stringNumber, int fret, string credited) =>
        Assert.Equal(credited, CreditedWithOneStringAt(guitar, chord, stringNumber, fret));

    // The same after another chord: a few tens of milliseconds old, the lowest string's peaks are lobes as wide as two
    // semitones, and one that lies between a partial of the due note and another string's partial tells neither
    // string, however near the due note's it reads.
    [Theory]
    [InlineData("steel", "Em", "Am", 5, 1, 3, 2, "E3 A3 C4 E4")]
    [InlineData("nylon", "Em", "A", 5, 1, 0, 1, "E3 A3 C#4 E4")]
    [InlineData("jumbo", "C", "G", 6, 4, 3, 1, "B2 D3 G3 B3 G4")]
    [InlineData("old-strings", "C", "E", 6, 1, 3, 1, "B2 E3 G#3 B3 E4")]
    public void The_lowest_string_a_fret_up_is_not_credited_on_a_wide_young_peak_beside_another_strings_partial(string guitar, string before, string chord, int stringNumber, int fret, int style, int seed, string credited) =>
        Assert.Equal(credited, OneStrum.CreditedAfter(guitar, before, chord, stringNumber, fret, style, seed));

    [Theory]
    [InlineData("steel", 5, 1)]
    [InlineData("nylon", 6, 1)]
    [InlineData("parlour", 4, 3)]
    public void A_single_note_a_semitone_off_is_not_credited(string guitar, int stringNumber, int fret)
    {
        var due = Single(stringNumber, fret - 1);
        Assert.Equal("", OneStrum.Names(due, OneStrum.Credited(guitar, due, Single(stringNumber, fret))));
        Assert.Equal(due.Notes()[0].Pitch.Name, OneStrum.Names(due, OneStrum.Credited(guitar, due, due)));
    }

    [Theory]
    [InlineData("steel", "Em")]
    [InlineData("nylon", "C")]
    [InlineData("electric-neck", "D")]
    public void The_chord_a_whole_step_up_credits_nothing(string guitar, string chord)
    {
        var shape = OneStrum.Shape(chord);
        Assert.Equal("", OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.Shifted(2))));
    }

    [Theory]
    [InlineData("steel", 415.0)]
    [InlineData("nylon", 432.0)]
    [InlineData("electric-bridge", 466.0)]
    public void Notes_are_placed_by_the_reference_pitch(string guitar, double a4) =>
        Assert.Equal("A3 D4 F#4", OneStrum.Names(TopD, OneStrum.Credited(guitar, TopD, TopD, a4)));

    [Fact]
    public void A_guitar_tuned_a_semitone_below_the_reference_pitch_is_credited_nothing() =>
        // Tuned to A4 = 440 Hz while the game asks for 466 Hz: every string sounds 99 cents flat.
        Assert.Equal("", OneStrum.Names(TopD, OneStrum.Credited("steel", TopD, TopD, a4: 440, judgeA4: 466)));

    [Theory]
    [InlineData(0.03, "C3 C4")]
    [InlineData(0.1, "C3")]
    public void A_faint_ring_a_whole_tone_from_a_sounding_note_does_not_take_its_credit_and_a_string_as_loud_does(double ring, string credited)
    {
        // An A#3 that rises with the strum (a body, a string ringing along), a whole tone under the octave shape's C4:
        // under a third of the C4's level it is no string played in its place.
        var octave = OneStrum.Shape("C octave");
        Assert.Equal(credited, OneStrum.Names(octave, OneStrum.Credited("nylon", octave, octave, background: RingFrom(new Pitch(58).Frequency(440), ring))));
    }

    // A tone of four partials starting with the strum (5 ms after it) and dying away over a second or so.
    private static Action<ChordTake> RingFrom(double hz, double amplitude) => take =>
    {
        int from = (int)((take.Strums[0].Time + 0.005) * take.Rate);
        for (int i = from; i < take.Samples.Length; i++)
        {
            double t = (double)(i - from) / take.Rate, tone = 0;
            for (int k = 1; k <= 4; k++)
                tone += Math.Sin(2 * Math.PI * k * hz * t) / k;
            take.Samples[i] += (float)(amplitude * Math.Exp(-2 * t) * Math.Min(1, t / 0.005) * tone);
        }
    };

    // The D chord on the three top strings: no note of it lies on another's harmonics.
    private static readonly ChordShape TopD = new("D top", [2, 3, 2, -1, -1, -1]);

    private static ChordShape Single(int stringNumber, int fret)
    {
        var frets = Enumerable.Repeat(-1, 6).ToArray();
        frets[stringNumber - 1] = fret;
        return new ChordShape($"{stringNumber}:{fret}", frets);
    }
}

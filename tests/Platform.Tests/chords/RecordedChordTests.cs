namespace Fretline.Tests.Platform.Chords;

// Chords whose strings play the corpus's recordings of sampled guitars, note by note: real strings and bodies, whose
// low strings sound their 2nd and 3rd partials well above their fundamentals.
public class RecordedChordTests
{
    public static TheoryData<string> Guitars() => [.. GuitarSound.Recorded.Select(g => g.Name)];

    // The chords whose every strum in the bench's four styles is credited on every string, on each guitar.
    [CorpusTheory]
    [InlineData("recorded-steel", "C")]
    [InlineData("recorded-steel", "G")]
    [InlineData("recorded-steel", "G5")]
    [InlineData("recorded-nylon", "F")]
    [InlineData("recorded-nylon", "G5")]
    [InlineData("recorded-electric", "Em")]
    [InlineData("recorded-electric", "C")]
    [InlineData("recorded-electric", "D")]
    [InlineData("recorded-electric", "E")]
    [InlineData("recorded-electric", "C octave")]
    public void Every_string_of_a_right_chord_is_credited(string guitar, string chord)
    {
        var shape = OneStrum.Shape(chord);
        Assert.Equal(OneStrum.AllNames(shape), OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape)));
    }

    [CorpusTheory]
    [InlineData("recorded-steel", "E", "E3")]
    [InlineData("recorded-nylon", "E", "E3")]
    [InlineData("recorded-nylon", "F", "F3")]
    [InlineData("recorded-nylon", "Em", "B3")]
    [InlineData("recorded-nylon", "F", "C4")]
    public void A_low_string_alone_does_not_credit_its_octave_or_twelfth_though_its_partials_there_stand_far_above_its_fundamental(string guitar, string chord, string upper)
    {
        // Its octave and its twelfth both lie on its series, and each heard once used to lift the other. The nylon's
        // body lifts the 3rd partial of its E2 and F2, and the 12th and 15th, as high as their 2nd: the twelfth's
        // fundamental and upper partials stand out, but its 2nd and 3rd partials are notches of the low string's.
        var shape = OneStrum.Shape(chord);
        var credited = OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.LowestOnly())).Split(' ');
        Assert.Contains(shape.Notes()[0].Pitch.Name, credited);
        Assert.DoesNotContain(upper, credited);
    }

    // The lowest string a fret up, after another chord (see the made guitars' in ChordRuleTests).
    [CorpusTheory]
    [InlineData("recorded-steel", "D", "G5", 6, 4, 2, 2, "D3 G3")]
    [InlineData("recorded-nylon", "C", "A", 5, 1, 2, 1, "E3 A3 C#4 E4")]
    [InlineData("recorded-nylon", "A", "A", 5, 1, 2, 1, "E3 A3 C#4 E4")]
    [InlineData("recorded-nylon", "C octave", "D", 4, 1, 0, 2, "A3 D4 F#4")]
    public void The_lowest_string_a_fret_up_is_not_credited_on_a_wide_young_peak_beside_another_strings_partial(string guitar, string before, string chord, int stringNumber, int fret, int style, int seed, string credited) =>
        Assert.Equal(credited, OneStrum.CreditedAfter(guitar, before, chord, stringNumber, fret, style, seed));

    // A faint note that rises with the strum a whole tone from a due one that sounds (the recorded nylon rings an A#3
    // under its C4) is no string played in its place (see ChordRuleTests). Style 0 is the firm strum, n the n-th varied one.
    [CorpusTheory]
    [InlineData("recorded-nylon", "C octave", 1, 0, "C3 C4")]
    [InlineData("recorded-nylon", "C", 0, 1, "C3 E3 G3 C4")]
    [InlineData("recorded-steel", "D", 1, 2, "D3 A3 D4 F#4")]
    public void A_faint_note_a_whole_tone_from_a_sounding_one_does_not_take_its_credit(string guitar, string chord, int style, int offString, string credited)
    {
        var shape = OneStrum.Shape(chord);
        var played = offString == 0 ? shape : shape.OneStringOff(offString);
        var strum = style == 0 ? OneStrum.Firm : StrumStyle.Varied[style - 1];
        Assert.Equal(credited, OneStrum.Names(shape, OneStrum.Credited(guitar, shape, played, style: strum)));
    }

    [CorpusTheory]
    [MemberData(nameof(Guitars))]
    public void No_string_of_a_chord_played_a_whole_step_up_is_credited(string guitar)
    {
        foreach (var shape in ChordShape.Set)
            Assert.Equal("", OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.Shifted(2))));
    }
}

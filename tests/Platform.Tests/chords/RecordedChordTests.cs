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
    public void A_low_string_alone_does_not_credit_its_octave_though_its_2nd_partial_stands_far_above_its_fundamental(string guitar, string chord, string octave)
    {
        // Its octave and its twelfth both lie on its series, and each heard once used to lift the other.
        var shape = OneStrum.Shape(chord);
        var credited = OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.LowestOnly())).Split(' ');
        Assert.Contains(shape.Notes()[0].Pitch.Name, credited);
        Assert.DoesNotContain(octave, credited);
    }

    [CorpusTheory]
    [MemberData(nameof(Guitars))]
    public void No_string_of_a_chord_played_a_whole_step_up_is_credited(string guitar)
    {
        foreach (var shape in ChordShape.Set)
            Assert.Equal("", OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.Shifted(2))));
    }
}

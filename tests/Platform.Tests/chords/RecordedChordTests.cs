namespace Fretline.Tests.Platform.Chords;

// Chords whose strings play the corpus's recordings of sampled guitars, note by note: real strings and bodies, whose
// low strings sound their 2nd and 3rd partials well above their fundamentals.
public class RecordedChordTests
{
    private static ChordShape Shape(string name) => ChordShape.Set.Single(s => s.Name == name);

    public static TheoryData<string, string> RightChords()
    {
        var data = new TheoryData<string, string>();
        foreach (var guitar in GuitarSound.Recorded)
        {
            foreach (var chord in new[] { "Em", "G", "F", "G5" })
                data.Add(guitar.Name, chord);
        }
        return data;
    }

    public static TheoryData<string> Guitars() => [.. GuitarSound.Recorded.Select(g => g.Name)];

    [CorpusTheory]
    [MemberData(nameof(RightChords))]
    public void Every_string_of_a_right_chord_is_credited(string guitar, string chord)
    {
        var shape = Shape(chord);
        var all = string.Join(" ", shape.Notes().Select(n => n.Pitch.Name));
        Assert.Equal(all, OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape)));
    }

    [CorpusTheory]
    [MemberData(nameof(Guitars))]
    public void No_string_of_a_chord_played_a_whole_step_up_is_credited(string guitar)
    {
        foreach (var shape in ChordShape.Set)
            Assert.Equal("", OneStrum.Names(shape, OneStrum.Credited(guitar, shape, shape.Shifted(2))));
    }
}

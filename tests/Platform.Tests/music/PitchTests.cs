/*
 * Checks Pitch as a note number in semitones: parsing and naming, frequency, the nearest note to a
 * frequency, and order. A4 is 69 at 440 Hz and 12 numbers make an octave.
 */
using Fretline.Platform.Music;

namespace Fretline.Tests.Platform.Music;

public class PitchTests
{
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.6256)]
    [InlineData("E2", 40, 82.4069)]
    [InlineData("F#3", 54, 184.9972)]
    [InlineData("B6", 95, 1975.5332)]
    [InlineData("C-1", 0, 8.1758)]
    public void A_name_gives_its_number_frequency_and_name_back(string name, int midi, double hz)
    {
        var pitch = Pitch.Parse(name);
        Assert.Equal(midi, pitch.Midi);
        Assert.Equal(hz, pitch.Frequency(), 3);
        Assert.Equal(name, pitch.Name);
        Assert.Equal(pitch, Pitch.Nearest(hz));
    }

    /// <summary>
    /// The octave number changes at C, so Cb4 is 60 - 1 = 59, which is B3, and B#3 is 60, which is
    /// C4.
    /// </summary>
    [Theory]
    [InlineData("F_3", "F#3")]
    [InlineData("Gb3", "F#3")]
    [InlineData("Cb4", "B3")]
    [InlineData("B#3", "C4")]
    public void Sharps_may_be_written_with_an_underscore_and_flats_with_b(string written, string name) =>
        Assert.Equal(name, Pitch.Parse(written).Name);

    [Theory]
    [InlineData("")]
    [InlineData("H2")]
    [InlineData("e2")]
    [InlineData("E")]
    [InlineData("E+2")]
    [InlineData("E 2")]
    [InlineData("E2 ")]
    [InlineData("E#")]
    [InlineData("E123")]
    public void Other_texts_are_no_note(string text) => Assert.False(Pitch.TryParse(text, out _));

    /// <summary>
    /// Notes change halfway, at 50 cents: against 440 Hz, 452.8 is 49.6 cents above A4, while 452.9
    /// is just past 50 and becomes A#4 at about -50.
    /// </summary>
    [Theory]
    [InlineData(466.16, 466, "A4", 0.6)]
    [InlineData(440.0, 466, "G#4", 0.6)]
    [InlineData(452.8, 440, "A4", 49.6)]
    [InlineData(452.9, 440, "A#4", -50.0)]
    public void The_nearest_note_follows_the_reference_pitch(double hz, double a4, string name, double cents)
    {
        var pitch = Pitch.Nearest(hz, a4);
        Assert.Equal(name, pitch.Name);
        Assert.Equal(cents, pitch.CentsOf(hz, a4), 0.1);
    }

    [Fact]
    public void Names_are_made_once_and_notes_order_by_height()
    {
        // Same compares references: two separate pitches share one string.
        Assert.Same(new Pitch(61).Name, new Pitch(61).Name);
        Assert.Equal("C_4", new Pitch(61).UnderscoreName);
        Assert.Equal(7, Pitch.Parse("B3") - Pitch.Parse("E3"));
        Assert.True(Pitch.Parse("E2") < Pitch.Parse("E2") + 1);
        Assert.Equal(4, new Pitch(60).Octave);
        // Number -1 lies in octave -2, so the division by 12 must round down and not towards zero.
        Assert.Equal(-1, new Pitch(-1).Octave + 1);
    }
}

/*
 * Writes played notes to MIDI bytes, reads them back as a song and checks that pitches and onsets
 * survive. MIDI carries no fingering, so the strings, frets and tuning that come back are the
 * importer's own choice, and the tests check that choice for playability rather than against the
 * source. RoundTrip is the shared path: it shifts the notes by Lead, writes, reads and plays out
 * track 0. Onsets in its result are therefore Lead seconds later than those put in.
 */
using Fretline.Game.Import;

namespace Fretline.Tests.Import;

/// <summary>Songs written out as MIDI come back with the same pitches and onsets, each note on a string and fret that sounds it.</summary>
public sealed class MidiRoundTests
{
    // Grace notes may fall before the first bar; the MIDI file starts this much earlier, in seconds.
    private const double Lead = 1;

    public static TheoryData<string> Files
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var file in TabFiles.All().Where(static f => TabFiles.Expected(f) is { Count: > 0 }))
                data.Add(file);
            // xUnit reports a theory without data rows as an error, so a placeholder row stands in
            // when no file qualifies; it is not a path.
            if (data.Count == 0)
                data.Add("(none)");
            return data;
        }
    }

    [SharedTheory(TabFiles.Shared)]
    [MemberData(nameof(Files))]
    public void SharedFilesComeBackFromMidi(string file)
    {
        var song = SongFile.Read(TabFiles.PathOf(file));
        var written = Performance.Of(song, SongFile.DefaultTrack(song)!.Value).Notes;

        var read = RoundTrip(written, out var back);

        Assert.Empty(back.Warnings);
        // Unisons are merged on both sides before counting. Equal counts together with a match for
        // each expected note rule out lost notes as well as surplus ones.
        var expected = Distinct(written);
        Assert.Equal(expected.Count, Distinct(read).Count);
        Assert.All(expected, n => Assert.Contains(read, r => r.Midi == n.Midi && Math.Abs(r.Onset - n.Onset - Lead) <= TabFiles.OnsetTolerance));
        AssertPlayable(back.Tracks[0], read);
    }

    [Fact]
    public void NotesBelowStandardTuningChooseTheFirstTuningThatHoldsThem()
    {
        // 38 is D2, two semitones below the open low E of standard tuning (40). Lowering string 6
        // to D2 is enough, and 38 then falls on that string at fret 0.
        PlayedNote[] riff = [Note(0, 38), Note(0.5, 45), Note(1, 50), Note(1.5, 41)];

        var read = RoundTrip(riff, out var back);

        Assert.Equal(["E4", "B3", "G3", "D3", "A2", "D2"], back.Tracks[0].Tuning.Select(static p => p.Name));
        Assert.Equal((6, 0), (read[0].String, read[0].Fret));
        AssertPlayable(back.Tracks[0], read);
    }

    [Fact]
    public void NotesNoStringCanPlayAreLeftOutAndCounted()
    {
        // 24 lies 16 semitones below the low E, and 110 would need fret 46 on the high E (64). The
        // two notes between them must survive the loss of their neighbours.
        PlayedNote[] notes = [Note(0, 24), Note(0.5, 45), Note(1, 110), Note(1.5, 64)];

        var read = RoundTrip(notes, out var back);

        Assert.Equal([45, 64], read.Select(static n => n.Midi));
        Assert.Equal("track \"Guitar\": 2 notes lie outside the guitar's strings and frets and are left out", Assert.Single(back.Warnings));
    }

    [Fact]
    public void ChordsLieOnDifferentStringsWithinFourFretsAndTheHandMovesLittle()
    {
        // An A minor arpeggio then the chord struck at once, then a scale up the neck.
        PlayedNote[] notes =
        [
            Note(0, 45), Note(0.25, 52), Note(0.5, 57), Note(0.75, 60), Note(1, 64),
            Note(2, 45), Note(2, 52), Note(2, 57), Note(2, 60), Note(2, 64),
            .. new[] { 67, 69, 71, 72, 74, 76, 77, 79 }.Select((m, i) => Note(3 + 0.25 * i, m)),
        ];

        var read = RoundTrip(notes, out var back);

        AssertPlayable(back.Tracks[0], read);
        // The chord was struck at 2 s, so it is looked for at 2 + Lead = 3 s.
        var chord = read.Where(static n => Math.Abs(n.Onset - 2 - Lead) < 1e-6).ToList();
        Assert.True(chord.Select(static n => n.String).Distinct().Count() == 5, string.Join(" ", read));
        // Open strings need no finger, so they do not count towards the hand's span.
        var fretted = chord.Where(static n => n.Fret > 0).Select(static n => n.Fret).ToList();
        Assert.True(fretted.Max() - fretted.Min() <= FretPlacer.Span, string.Join(" ", chord));
        // Compares each note with the next in reading order, chord notes included. An open string
        // counts as fret 0 here, so going from it to fret 5 is a move of 5.
        var moves = read.Zip(read.Skip(1), static (a, b) => Math.Abs(a.Fret - b.Fret)).ToList();
        Assert.True(moves.Max() <= 7, string.Join(" ", read.Select(static n => $"{n.String}/{n.Fret}")));
    }

    /// <summary>
    /// RoundTrip passes on just onset, pitch and length, so the zeros given here never reach the
    /// MIDI file.
    /// </summary>
    private static PlayedNote Note(double onset, int midi) => new(onset, 0, 0, midi, 0.25, 0.25, 0);

    private static IReadOnlyList<PlayedNote> RoundTrip(IReadOnlyList<PlayedNote> notes, out Song back)
    {
        // A length below 0.01 s is raised to that, so a note of zero length still has its end
        // after its start.
        var bytes = MidiBytes.Write(60, notes.Select(static n => (n.Onset + Lead, n.Midi, Math.Max(0.01, n.Length))));
        back = SongFile.Read(bytes);
        return Performance.Of(back, 0).Notes;
    }

    // MIDI sounds one note of a pitch at a time: a unison on two strings comes back as one note.
    private static List<PlayedNote> Distinct(IEnumerable<PlayedNote> notes) =>
        [.. notes.DistinctBy(static n => (Math.Round(n.Onset, 3), n.Midi))];

    private static void AssertPlayable(SongTrack track, IEnumerable<PlayedNote> notes)
    {
        foreach (var note in notes)
        {
            Assert.InRange(note.String, 1, track.Tuning.Length);
            Assert.InRange(note.Fret, 0, FretPlacer.HighestFret);
            // The string number counts from 1 and the tuning array from 0. For example, string 6
            // tuned to D2 (38) at fret 3 must sound 41.
            Assert.Equal(note.Midi, track.Tuning[note.String - 1].Midi + note.Fret);
        }
    }
}

/*
 * Checks that tab files of several formats are read as the same short riff, and that MusicXML
 * markup for tuning, tempo, repeats, endings and ties takes effect. Bytes go through SongFile.Read
 * to a song, Performance.Of plays one track out into timed notes, and the assertions compare
 * onsets in seconds with strings, frets or pitches. The expected riff is kept per family of
 * formats because the last note is not the same in each.
 */
using Fretline.Game.Import;

namespace Fretline.Tests.Import;

public sealed class ImportFormatsTests
{
    // (onset s, string, fret) of each fixture's default track, by format.
    private static readonly (double, int, int)[] Binary = [(0, 5, 0), (0.5, 3, 2), (0.5, 4, 2), (1, 2, 1), (3, 1, 0)];
    private static readonly (double, int, int)[] Xml = [(0, 5, 0), (0.5, 3, 2), (0.5, 4, 2), (1, 2, 1)];
    private static readonly (double, int, int)[] MusicXml = [(0, 5, 0), (0.5, 3, 2), (0.5, 4, 2), (1, 2, 1), (3, 1, 0)];

    [Theory]
    [MemberData(nameof(TabFixtures.Formats), MemberType = typeof(TabFixtures))]
    public void EveryFormatReadsTheRiff(string format)
    {
        var song = SongFile.Read(TabFixtures.All().Single(f => f.Format == format).Bytes);
        var performance = Performance.Of(song, SongFile.DefaultTrack(song)!.Value);
        var notes = performance.Notes.Select(static n => (Math.Round(n.Onset, 4), n.String, n.Fret)).ToArray();

        if (format == "mid")
        {
            // MIDI stores pitches and times but no strings or frets, so pitches are compared:
            // string 3, fret 2 becomes 55 + 2 = 57. Order() sorts by onset and then pitch, so the
            // order within the chord does not matter.
            Assert.Equal([(0.0, 45), (0.5, 52), (0.5, 57), (1.0, 60), (2.5, 64)], performance.Notes.Select(static n => (Math.Round(n.Onset, 4), n.Midi)).Order());
            return;
        }
        Assert.Equal(format switch
        {
            "gp3" or "gp4" or "gp5" => Binary,
            "musicxml" or "mxl" => MusicXml,
            _ => Xml,
        }, notes);
        Assert.Equal("Riff", song.Title);
        Assert.Equal(["E4", "B3", "G3", "D3", "A2", "E2"], performance.Track.Tuning.Select(static p => p.Name));
    }

    [Fact]
    public void TiedNotesSoundOnAndListTheirBeatAlone()
    {
        var song = SongFile.Read(TabFixtures.All().Single(static f => f.Format == "musicxml").Bytes);
        var tied = Performance.Of(song, 0).Notes.Single(static n => n.String == 2);

        // Length ends with the struck beat, while Sounding runs on through the tied one.
        Assert.Equal(1.0, tied.Length, 6);
        Assert.Equal(2.0, tied.Sounding, 6);
    }

    [Fact]
    public void MusicXmlTuningTempoRepeatAndEndingsAreRead()
    {
        // One piece of markup a bar: bar 0 opens the repeat, bar 1 is the first ending and closes
        // it, bar 2 is the second ending at tempo 60. The bars therefore play as 0, 1, 0, 2.
        var extras = new[]
        {
            "<barline location=\"left\"><repeat direction=\"forward\"/></barline>",
            "<barline location=\"left\"><ending number=\"1\" type=\"start\"/></barline><barline location=\"right\"><ending number=\"1\" type=\"stop\"/><repeat direction=\"backward\"/></barline>",
            "<barline location=\"left\"><ending number=\"2\" type=\"start\"/></barline><direction><sound tempo=\"60\"/></direction>",
        };
        MusicXmlText.N[] bar(int fret) => [new(6, fret, 4)];
        var xml = MusicXmlText.Score(120, "D2 A2 D3 G3 B3 E4", extras, bar(0), bar(1), bar(2));

        var song = SongFile.Read(System.Text.Encoding.UTF8.GetBytes(xml));
        var notes = Performance.Of(song, 0).Notes;

        Assert.Equal("D2", song.Tracks[0].Tuning[5].Name);
        // At tempo 120 a bar of four quarters lasts 2 s, which spaces the onsets. The fret equals
        // the bar's index, so the frets show the playing order.
        Assert.Equal([(0.0, 0), (2.0, 1), (4.0, 0), (6.0, 2)], notes.Select(static n => (Math.Round(n.Onset, 4), n.Fret)));
        Assert.Equal([38, 39, 38, 40], notes.Select(static n => n.Midi));
        // Four quarters at tempo 60 last 4 s, so the tempo change reached this bar.
        Assert.Equal(4.0, notes[^1].Length, 6);
    }
}

/*
 * Checks the conversion of an imported song into the score document that the game reads. Songs are
 * built in memory by Song, Beat, Struck and Tied, played out by Performance.Of and converted by
 * ScoreConversion.ToScore. Document then passes the result through JSON and back, so the
 * assertions see what a reader of the written text would see. Two further tests hold the quick
 * writer, ScoreText.Write, to the same text as the general ToJson.
 */
using Fretline.Game.Import;
using Fretline.Game.Score;
using Fretline.Platform.Music;
using GameScore = Fretline.Game.Score.Score;

namespace Fretline.Tests.Import;

public sealed class ScoreConversionTests
{
    [Fact]
    public void ChordsAreNotesOfNoLengthBeforeTheLastAndTiesLengthenTheNoteTheyContinue()
    {
        // Beat values are note denominators: 4 is a quarter, 2 a half. Bar 0 is a quarter, a
        // two-note chord and a half; bar 1 is the tied half, a quarter rest and a quarter.
        var score = Convert(Song(120, bar => bar switch
        {
            0 => [Beat(4, (5, 0)), Beat(4, (4, 2), (3, 2)), Beat(2, (2, 1))],
            _ => [Struck(2, Tied(2, 1)), Struck(4), Beat(4, (1, 3))],
        }, bars: 2));

        var measure1 = Notes(score, score.Timeline![0]);
        var measure2 = Notes(score, score.Timeline![1]);

        // Times are in quarters, and each note starts when the time of the one before has run out.
        // The chord's first note takes 0, so its partner starts with it, and the partner's 1 moves
        // time on.
        Assert.Equal([1, 0, 1, 2], measure1.Select(static n => n.Time!.Value));
        // The tied half note has no note of its own: a rest takes its place after the bar line, then the rest, then G4.
        Assert.Equal([3, 1], measure2.Select(static n => n.Time!.Value));
        // An empty right hand marks a rest: nothing is plucked. Its time of 3 is the tied half (2)
        // plus the quarter rest (1).
        Assert.Empty(measure2[0].RightHand!);
        Assert.Equal(1, score.RightHand![GameScore.Key(measure2[1].RightHand![0])]!.String);
        // Index 3 is the half note after the quarter and the two chord notes. String 2 is B3, so
        // fret 1 gives C4; the pitch is looked up by the string number as text.
        var c4 = score.LeftHand![GameScore.Key(measure1[3].LeftHand![0])]!;
        Assert.Equal((2L, 1L, "C4"), (c4.String!.Value, c4.Fret!.Value, c4.Pitch!["2"]));
    }

    [Fact]
    public void EveryMeasureCarriesItsTempoAndMetreAndTheSongsTuningGoesIntoItsInformation()
    {
        var song = Song(100, _ => [Beat(2, (6, 0)), Beat(2, (6, 3))], bars: 3);
        // The tempo is set in bar 1 alone and must still hold in bar 2, whereas the metre of 3 is
        // set on bar 2 itself.
        song.Bars[1].Tempos.Add(new TempoChange(0, 150));
        song.Bars[2].Numerator = 3;
        // Keeps strings 1 to 5 and replaces string 6, the last element.
        song.Tracks[0].Tuning = [.. song.Tracks[0].Tuning[..5], Pitch.Parse("D2")];
        song.Tracks[0].Capo = 2;

        var score = Convert(song);

        // The notes are the same in each bar, yet three measures are needed, since tempo and metre
        // are stored in the measure.
        Assert.Equal([(100L, 4L), (150L, 4L), (150L, 3L)], score.Timeline!.Select(id => (score.Measure![GameScore.Key(id)]!.Bpm!.Value, score.Measure![GameScore.Key(id)]!.Beat!.Value)));
        // The tuning is listed as the open strings without the capo; the capo goes into its own
        // field and into the sounding pitches.
        Assert.Equal(["E4", "B3", "G3", "D3", "A2", "D2"], score.Infos!.Tuning!.Select(static t => t!.Pitch));
        Assert.Equal("2", score.Infos.Capo);
        Assert.Equal("Song", score.Infos.Title);
        // D2 + capo 2 + fret 3 sounds G2.
        Assert.Contains(score.LeftHand!.Values, static h => h!.Pitch!["6"] == "G2");
    }

    [Fact]
    public void MeasuresThatPlayAlikeAreWrittenOnceAndTheTimelineRepeatsThem()
    {
        var song = Song(120, b => [Beat(1, (3, 2 + b))], bars: 2);
        song.Bars[0].RepeatStart = true;
        song.Bars[0].RepeatCount = 3;

        var document = Document(song);

        // Bar 0 holds fret 2 and plays three times, bar 1 holds fret 3 and plays once. Measure ids
        // start at 1, so the repeat shows as 1, 1, 1 before 2.
        Assert.Equal([1L, 1L, 1L, 2L], document.score!.Timeline!);
        Assert.Equal(2, document.score.Measure!.Count);
        Assert.Empty(document.BrokenLinks(22));
    }

    [Theory]
    [MemberData(nameof(TabFixtures.Formats), MemberType = typeof(TabFixtures))]
    public void TheQuickWriterWritesTheTextOfTheGeneralOne(string format)
    {
        var song = SongFile.Read(TabFixtures.All().Single(f => f.Format == format).Bytes);
        // Quotes, a backslash and letters outside ASCII are where two JSON writers are likeliest
        // to escape differently. The title has to be set before ToScore, which builds the document
        // from the song.
        song.Title = "Tab \"quoted\" \\ 雅俗共赏 ü";
        var document = ScoreConversion.ToScore(song, Performance.Of(song, 0));

        Assert.Equal(document.ToJson(), ScoreText.Write(document));
    }

    [SharedFact(TabFiles.Shared)]
    public void TheQuickWriterWritesTheTextOfTheGeneralOneForEverySharedFile()
    {
        foreach (var file in TabFiles.All().Where(static f => TabFiles.Expected(f) != null))
        {
            var song = SongFile.Read(TabFiles.PathOf(file));
            var document = ScoreConversion.ToScore(song, Performance.Of(song, SongFile.DefaultTrack(song)!.Value));
            // Passing the file name as the message tells which file of the loop failed.
            Assert.True(document.ToJson() == ScoreText.Write(document), file);
        }
    }

    private static GameScore Convert(Song song) => Document(song).score!;

    // What is written is what the board reads back.
    private static ScoreJson Document(Song song) => ScoreJson.FromJson(ScoreConversion.ToScore(song, Performance.Of(song, 0)).ToJson())!;

    /// <summary>
    /// A measure lists note ids, which are looked up in the score's note table; the list's order is
    /// the playing order.
    /// </summary>
    private static List<Note> Notes(GameScore score, long measure) =>
        [.. score.Measure![GameScore.Key(measure)]!.Notes!.Select(id => score.Note![GameScore.Key(id)]!)];

    /// <summary>
    /// Builds a one-track song in standard tuning. The callback gets the bar's index from 0, and
    /// each step adds one master bar and one track bar with a single voice, so both lists stay the
    /// same length and match by index.
    /// </summary>
    private static Song Song(double bpm, Func<int, Beat[]> bar, int bars)
    {
        var song = new Song { Title = "Song", Tempo = bpm };
        var track = new SongTrack { Name = "Guitar", Tuning = FretPlacer.Open(Game.Tuner.Tuning.Standard) };
        for (var b = 0; b < bars; b++)
        {
            song.Bars.Add(new MasterBar());
            var trackBar = new TrackBar();
            trackBar.Voices.Add([.. bar(b)]);
            track.Bars.Add(trackBar);
        }
        song.Tracks.Add(track);
        return song;
    }

    /// <summary>
    /// With no notes given the beat becomes a rest, so Struck(4) is a quarter rest.
    /// </summary>
    private static Beat Struck(int value, params BeatNote[] notes)
    {
        var beat = new Beat { Duration = new Duration(value), IsRest = notes.Length == 0 };
        beat.Notes.AddRange(notes);
        return beat;
    }

    private static Beat Beat(int value, params (int String, int Fret)[] notes) =>
        Struck(value, [.. notes.Select(static n => new BeatNote { String = n.String, Fret = n.Fret })]);

    /// <summary>
    /// Continues the note before it on the same string, so the fret should match that note's.
    /// </summary>
    private static BeatNote Tied(int stringNumber, int fret) => new() { String = stringNumber, Fret = fret, IsTieDestination = true };
}

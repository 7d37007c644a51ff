/*
 * Checks the songs built into the game as data: that their links hold, their pitch names agree
 * with string and fret, their measures are full and their text survives a round trip. Read parses
 * a song, and Pitch, Fret and SoundingPitch work out what a note sounds from its hands,
 * independently of the pitch names stored in the song. Two further tests look at the music itself,
 * the riff in one song and the climb in the other. The timeline's first three entries are a silent
 * count-in, so the musical checks skip them.
 */
using Fretline.Game.Board;
using Fretline.Game.Score;

namespace Fretline.Tests.Score;

public class BuiltInSongTests
{
    // MIDI numbers of the open strings in standard tuning, string 1 (E4) to string 6 (E2).
    private static readonly int[] OpenString = [0, 64, 59, 55, 50, 45, 40];

    // (song, sounding measures at least).
    public static TheoryData<string, int> Songs => new()
    {
        { BuiltInSongs.FF7, 16 },
        { BuiltInSongs.SevenNationArmy12, 12 },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryLinkLeadsSomewhere(string name, int soundingMeasures)
    {
        Assert.Empty(ScoreJson.FromJson(BuiltInSongs.Text(name)!)!.BrokenLinks(LowerFretPossition.Frets));
        // Three entries of the timeline are the count-in and do not sound, hence the 3 taken off.
        Assert.True(Read(name).Timeline!.Length - 3 >= soundingMeasures);
    }

    public static TheoryData<string> Names => [BuiltInSongs.FF7, BuiltInSongs.SevenNationArmy12];

    [Theory]
    [MemberData(nameof(Names))]
    public void LoadsByItsResourceName(string name)
    {
        using var stream = typeof(ScoreJson).Assembly.GetManifestResourceStream("Fretline.Resources." + name);

        Assert.NotNull(stream);
        Assert.Equal(new StreamReader(stream).ReadToEnd(), BuiltInSongs.Text(name));
    }

    // The names the checks below compare with, including where the octave number changes between B and C.
    [Theory]
    [InlineData(6, 0, "E2")]
    [InlineData(5, 0, "A2")]
    [InlineData(4, 0, "D3")]
    [InlineData(3, 0, "G3")]
    [InlineData(2, 0, "B3")]
    [InlineData(1, 0, "E4")]
    [InlineData(5, 2, "B2")]
    [InlineData(5, 3, "C3")]
    [InlineData(4, 4, "F#3")]
    [InlineData(6, 6, "A#2")]
    [InlineData(1, 8, "C5")]
    public void PitchNamesFollowTheTunersNames(int stringNumber, int fret, string name) =>
        Assert.Equal(name, Pitch(stringNumber, fret));

    [Fact]
    public void AnUnknownNameHasNoText() => Assert.Null(BuiltInSongs.Text("Nope"));

    [Theory]
    [MemberData(nameof(Names))]
    public void BeginsWithThreeSilentCountInMeasures(string name)
    {
        var score = Read(name);

        // Measure 1 is the silent one, played three times; the fourth entry must differ, so the
        // count-in is exactly three measures long.
        Assert.Equal([1, 1, 1], score.Timeline![..3]);
        Assert.NotEqual(1, score.Timeline[3]);
        Assert.Empty(score.Measure!["1"]!.Notes!);
        Assert.Equal(4, score.Measure["1"]!.Beat);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryPitchNameMatchesItsStringAndFret(string name)
    {
        foreach (var (id, hand) in Read(name).LeftHand!)
        {
            var stringNumber = (int)hand!.String!.Value;
            // The range starts at 1 because an open string is written as a note without a left
            // hand, not as a left hand at fret 0.
            Assert.InRange(hand.Fret!.Value, 1, 24);
            Assert.NotNull(hand.Fingering);
            // The pitch is keyed by string number as text. A hand at string 5, fret 3 must hold
            // "5" with the name of 45 + 3 = 48, which is C3.
            Assert.Equal(Pitch(stringNumber, (int)hand.Fret.Value), Assert.Single(hand.Pitch!, p => p.Key == stringNumber.ToString()).Value);
            Assert.True(hand.Pitch!.Count == 1, $"left hand {id} names one pitch");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void NotesFillTheirMeasuresAndPairTheirHands(string name)
    {
        var score = Read(name);
        var openOnly = 0;
        var bothHands = 0;

        foreach (var id in score.Timeline!.Skip(3))
        {
            var notes = score.Measure![id.ToString()]!.Notes!.Select(n => score.Note![n.ToString()]!).ToArray();
            // Compared without a tolerance, so the lengths must add up to 4 exactly, as halves and
            // quarters do in a double.
            Assert.Equal(4.0, notes.Sum(n => n.Time!.Value));
            foreach (var note in notes)
            {
                // Single throws unless there is exactly one, so a note here has one right hand
                // and, further down, at most one left hand.
                var right = score.RightHand![note.RightHand!.Single().ToString()]!;
                if (note.LeftHand!.Length == 0)
                {
                    openOnly++;
                    continue;
                }
                bothHands++;
                // The plucking hand and the fretting hand must be on the same string;
                // SoundingPitch relies on it when it joins the string of one to the fret of the
                // other.
                Assert.Equal(right.String, score.LeftHand![note.LeftHand.Single().ToString()]!.String);
            }
        }

        // Shows that both branches of the loop were really taken in this song.
        Assert.True(openOnly > 0 && bothHands > 0, $"{openOnly} open-string notes, {bothHands} fretted notes");
    }

    [Fact]
    public void TheRiffIsItsSevenNotesOnTheLowStrings()
    {
        var score = Read(BuiltInSongs.SevenNationArmy12);
        // A riff spans two measures, so the twelve after the count-in make six pairs.
        var riffs = score.Timeline!.Skip(3).Chunk(2).ToArray();

        Assert.Equal(6, riffs.Length);
        foreach (var riff in riffs)
        {
            var notes = riff.SelectMany(m => score.Measure![m.ToString()]!.Notes!).Select(n => score.Note![n.ToString()]!).ToArray();
            var pitches = notes.Select(n => SoundingPitch(score, n)).ToArray();
            // Only the first seven notes are compared; a riff may have more, but the string check
            // below covers them too.
            Assert.Equal(["E3", "E3", "G3", "E3", "D3", "C3", "B2"], pitches[..7]);
            Assert.All(notes, n => Assert.InRange(score.RightHand![n.RightHand![0].ToString()]!.String!.Value, 4, 6));
        }
    }

    [Fact]
    public void TheArpeggioStudyClimbsTheNeck()
    {
        var score = Read(BuiltInSongs.FF7);
        // Takes the highest fret of each measure between the count-in and the last measure, which
        // is left out of the climb.
        var highest = score.Timeline!.Skip(3).SkipLast(1)
            .Select(m => score.Measure![m.ToString()]!.Notes!.Max(n => Fret(score, score.Note![n.ToString()]!)))
            .ToArray();

        Assert.True(highest.Length >= 16);
        // Equal to its own sorted copy means it does not go down: 3, 3, 5 passes and 5, 3 fails.
        Assert.Equal(highest.Order(), highest);
        Assert.True(highest[^1] >= 12, $"it reaches fret {highest[^1]}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void WritesBackToTextThatReadsTheSame(string name)
    {
        var once = ScoreJson.FromJson(BuiltInSongs.Text(name)!)!.ToJson();

        // The second writing is compared with the first and not with the song's own text, whose
        // layout need not match what ToJson writes.
        Assert.Equal(once, ScoreJson.FromJson(once)!.ToJson());
    }

    /// <summary>
    /// The type needs its full name because inside Fretline.Tests.Score the bare word Score means
    /// the namespace.
    /// </summary>
    private static Fretline.Game.Score.Score Read(string name) => ScoreJson.FromJson(BuiltInSongs.Text(name)!)!.score!;

    private static string Pitch(int stringNumber, int fret)
    {
        var midi = OpenString[stringNumber] + fret;
        return new Fretline.Platform.Music.Pitch(midi).Name;
    }

    /// <summary>
    /// No left hand means an open string, counted as fret 0; otherwise the first left hand decides.
    /// </summary>
    private static long Fret(Fretline.Game.Score.Score score, Note note) =>
        note.LeftHand!.Length == 0 ? 0 : score.LeftHand![note.LeftHand[0].ToString()]!.Fret!.Value;

    /// <summary>
    /// The string comes from the right hand and the fret from the left, so open notes have a pitch
    /// as well: string 6 with no left hand is 40 + 0, E2.
    /// </summary>
    private static string SoundingPitch(Fretline.Game.Score.Score score, Note note)
    {
        var stringNumber = (int)score.RightHand![note.RightHand![0].ToString()]!.String!.Value;
        return Pitch(stringNumber, (int)Fret(score, note));
    }
}

/*
 * Checks how published pitches are judged against the markers due on the board. The constructor
 * builds a small board with one comparator, two hand objects and a score label. A test places
 * markers with Due, and Check then lets the board take them in, publishes one frequency and
 * returns the log lines that followed. The assertions read the comparator's counts, the hands and
 * the log. A few tests call Publish directly or check the song end line without using the board.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Board;

public sealed class NotesComparatorTests : IDisposable
{
    /// <summary>
    /// Owns the test world. The comparator and its hands are made inside the rig's callback, so
    /// they belong to that world and go with it in Dispose.
    /// </summary>
    private readonly BoardRig _rig;
    private NotesComparator _comparator = null!;

    public NotesComparatorTests()
    {
        _rig = new BoardRig(() =>
        {
            _comparator = new GameObject("NotesComparator").AddComponent<NotesComparator>();
            _comparator.goodHand = new GameObject("Good");
            _comparator.badHand = new GameObject("Bad");
            // Both hands start hidden, so a hand seen active later was switched on by a check.
            _comparator.goodHand.SetActive(false);
            _comparator.badHand.SetActive(false);
            _comparator.score = new GameObject("Score").AddComponent<Label>();
        });
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The default x of -7 lies inside the window, so a marker is due unless a test moves it. The
    /// tests here find -7.9 and -6.5 due, but -8 and -6 not.
    /// </summary>
    private static NoteData Due(string? pitch, int stringNumber = 1, int fret = 0, float x = -7) =>
        BoardRig.Marker(new Vector3(x, 3, -7.4f), stringNumber, fret, pitch, leftHand: true);

    // The pitch input publishes the note's frequency; by default one far above any note a marker asks for.
    private List<string> Check(Note heard = Note.undefined)
    {
        // Markers placed since the last frame are taken in by this step, before the pitch arrives.
        // The log count is read after it, so the returned list leaves out whatever this step logs.
        _rig.Step();
        var before = _rig.World.Log.Count;
        // The undefined note stands for "no marker's note" and becomes 15000 Hz. Any other note is
        // used as an index into the frequency table through its enum value.
        PitchDetection.Publish(heard == Note.undefined ? 15000f : NoteFreqency._hzNotation[(int)heard]);
        _rig.Step();
        return [.. _rig.World.Log.Skip(before)];
    }

    /// <summary>
    /// The number in each line is the note's enum value, which counts semitones from E1: E1 is 0,
    /// E2 is 12, F#3 is 26 and B6 is 67. A sharp is written with an underscore in the enum name.
    /// </summary>
    [Theory]
    [InlineData("E2", Note.E2, "playingPitchs.Add((BasicUsage.Note) = 12; (BasicUsage.Note)j = E2")]
    [InlineData("F#3", Note.F_3, "playingPitchs.Add((BasicUsage.Note) = 26; (BasicUsage.Note)j = F_3")]
    [InlineData("B6", Note.B6, "playingPitchs.Add((BasicUsage.Note) = 67; (BasicUsage.Note)j = B6")]
    [InlineData("E1", Note.E1, "playingPitchs.Add((BasicUsage.Note) = 0; (BasicUsage.Note)j = E1")]
    public void A_due_marker_gives_its_note_and_a_check_without_that_note_played_counts_as_wrong(string pitch, Note note, string line)
    {
        Due(pitch);
        var log = Check();
        Assert.Equal([note], _comparator.playingPitchs);
        Assert.Equal([line, "Playing NOTES  = 1"], log);
        Assert.Equal(1, _comparator.wrongPitchs);
        Assert.Equal(0, _comparator.scores);
        Assert.True(_comparator.badHand!.ActiveSelf);
        Assert.False(_comparator.goodHand!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, Note.E4)]
    [InlineData(3, Note.G3)]
    [InlineData(6, Note.E2)]
    public void A_due_marker_without_a_pitch_gives_its_open_string_whatever_its_fret(int stringNumber, Note open)
    {
        // Fret 5 on string 6 would sound A2, yet E2 is expected: with no pitch given, only the
        // string number picks the note.
        Due(null, stringNumber, fret: 5);
        var log = Check();
        Assert.Equal([open], _comparator.playingPitchs);
        Assert.Equal(["if (currentPitch == null) = ", $"case {stringNumber}: playingPitchs.Add(BasicUsage.Note.{open}); = {open}", "Playing NOTES  = 1"], log);
    }

    /// <summary>
    /// Names are case-sensitive, so "e2" fails where "E2" works. With a null pitch the string
    /// number decides, and 0 and 7 lie just outside strings 1 to 6.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("H2", 1)]
    [InlineData("e2", 1)]
    [InlineData(null, 7)]
    [InlineData(null, 0)]
    public void A_pitch_that_is_no_note_name_or_a_string_off_the_guitar_adds_nothing(string? pitch, int stringNumber)
    {
        Due(pitch, stringNumber);
        var log = Check();
        Assert.Empty(_comparator.playingPitchs);
        Assert.DoesNotContain(log, static l => l.StartsWith("Playing NOTES", StringComparison.Ordinal));
        // A pitch was published, but with no note to compare it to, it does not count as wrong.
        Assert.Equal(0, _comparator.wrongPitchs);
        Assert.False(_comparator.badHand!.ActiveSelf);
    }

    [Fact]
    public void Only_markers_in_the_window_are_due_and_two_of_them_make_one_wrong_check()
    {
        // The default -7 and the -7.9 below are due; -6 has not come in yet and -8 is already out.
        // One published pitch adds one wrong check, however many markers are due.
        Due("A2");
        Due("C3", x: -7.9f);
        Due("D3", x: -6f);
        Due("E3", x: -8f);
        Check();
        // Sorted before comparing, so the test does not depend on the order in which due notes are
        // collected.
        Assert.Equal([Note.A2, Note.C3], _comparator.playingPitchs.Order());
        Assert.Equal(1, _comparator.wrongPitchs);
    }

    [Fact]
    public void With_no_marker_due_a_check_changes_nothing()
    {
        Due("A2", x: 0);
        var log = Check();
        Assert.Empty(log);
        Assert.Equal((0, 0), (_comparator.wrongPitchs, _comparator.scores));
        Assert.False(_comparator.badHand!.ActiveSelf);
    }

    [Fact]
    public void The_played_note_credits_its_marker_once_and_shows_the_good_hand()
    {
        var a2 = Due("A2");
        Due("C3", x: -7.5f);
        // A2 is credited although C3 is due as well: one matching marker is enough for a check to
        // count as a hit.
        Check(Note.A2);
        Assert.Equal(1, _comparator.scores);
        Assert.True(a2.Credited);
        Assert.Equal("Score: 1", _comparator.score!.Text);
        Assert.True(_comparator.goodHand!.ActiveSelf);
        Assert.False(_comparator.badHand!.ActiveSelf);
        Assert.Equal(0, _comparator.wrongPitchs);

        // Holding the credited note changes nothing; another note is wrong.
        Check(Note.A2);
        Assert.Equal((1, 0), (_comparator.scores, _comparator.wrongPitchs));
        Assert.True(_comparator.goodHand.ActiveSelf);
        Check(Note.D3);
        Assert.Equal((1, 1), (_comparator.scores, _comparator.wrongPitchs));
        Assert.True(_comparator.badHand.ActiveSelf);
        Assert.False(_comparator.goodHand.ActiveSelf);
        // C3 was not used up by the A2 credit or by the wrong D3, so it still scores and brings
        // the total to 2.
        Check(Note.C3);
        Assert.Equal(2, _comparator.scores);
    }

    [Fact]
    public void Of_two_due_markers_with_the_played_note_the_one_nearer_the_end_of_the_window_is_credited_first()
    {
        // The later marker is placed first, so being credited second shows that position decides
        // and not the order of creation.
        var later = Due("A2", x: -6.5f);
        var sooner = Due("A2", x: -7.5f);
        Check(Note.A2);
        Assert.True(sooner.Credited);
        Assert.False(later.Credited);
        Check(Note.A2);
        Assert.True(later.Credited);
        Assert.Equal(2, _comparator.scores);
    }

    /// <summary>
    /// With A4 at 466 Hz, A2 lies two octaves down at 466 / 4 = 116.5 Hz. At 440 Hz that same
    /// frequency would be close to A#2, so the second case passes only if the detector's reference
    /// pitch is used.
    /// </summary>
    [Theory]
    [InlineData(440, 110.4f, 130.8f)]
    [InlineData(466, 116.5f, 138.5f)]
    public void Each_published_frequency_is_named_at_the_reference_pitch_of_the_listening_chain(int a4, float a2, float c3)
    {
        var detector = new GameObject("Detector").AddComponent<PitchDetection>();
        detector.ReferencePitch = a4;
        _comparator._pitchDetection = detector;
        var marker = Due("A2");
        _rig.Step();
        // No step follows either Publish before its result is read, so the judging happens inside
        // the call and not in the next frame.
        PitchDetection.Publish(a2);
        Assert.True(marker.Credited);
        PitchDetection.Publish(c3);
        Assert.Equal((1, 1), (_comparator.scores, _comparator.wrongPitchs));
        Assert.False(BasicUsage.gameNoteDetected);
        Assert.Equal(2, _rig.World.Log.Count(static l => l == "Playing NOTES  = 1"));
    }

    /// <summary>
    /// 0 of 0 gives 0 % and not a failed division. 1 of 8 is 12.5 % and must show as 13, so a half
    /// rounds up, where rounding to even would give 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Song end: 0/0 notes hit (0%)")]
    [InlineData(9, 10, "Song end: 9/10 notes hit (90%)")]
    [InlineData(1, 8, "Song end: 1/8 notes hit (13%)")]
    [InlineData(1, 3, "Song end: 1/3 notes hit (33%)")]
    public void The_song_end_line_gives_hits_notes_and_the_share_hit(int hits, int notes, string line) =>
        Assert.Equal(line, NotesComparator.SongEndText(hits, notes));
}

/*
 * Checks how a song document becomes note markers on the board, and what the board says when a
 * document cannot be played. A test writes a small song as text, usually with single quotes where
 * JSON has double ones, gives it to a SpawnRig, steps some frames and then reads the rig's
 * markers, log and message beside the creator's own state. The expected places and times rest on a
 * fret line at x = -7 and, at the usual tempo, on a 2 s count-in followed by measures of 2 s.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.Score;
using Fretline.Platform.Engine;

namespace Fretline.Tests.Board;

public sealed class NoteCreatorTests
{
    /// <summary>
    /// Four beats at 120 bpm last 4 x 60 / 120 = 2 s, so a note of 'time' 1 lasts 0.5 s and one of
    /// 'time' 4 fills a measure. The due times and frame counts below are worked out from this, and
    /// changing either number shifts them.
    /// </summary>
    private const string Tempo = "'bpm':'120','beat':'4'";

    // Note 1 plucks the open A string; note 2 frets the D string at 2 with the middle finger.
    private const string Notes = "'1':{'time':1,'leftHand':[],'rightHand':['1']},'2':{'time':1,'leftHand':['1'],'rightHand':['2']}";
    /// <summary>
    /// The ids in a note's hand lists are keys into these two tables. Note 2 lists '2' for the
    /// right hand and '1' for the left, and both records name string 4, which is what makes its two
    /// markers twins.
    /// </summary>
    private const string Right = "'1':{'string':5},'2':{'string':4}";
    private const string Left = "'1':{'pitch':{'4':'E3'},'fingering':'m','fret':2,'string':4}";

    /// <summary>
    /// In an interpolated string a doubled brace prints one brace, so the three before Tempo give a
    /// literal brace and then the inserted text. Measure 1 thus carries both the tempo and the two
    /// notes.
    /// </summary>
    private static string TwoNotes(string timeline = "'1'") =>
        SpawnRig.Song(timeline, $"'1':{{{Tempo},'notes':['1','2']}}", Notes, Right, Left);

    /// <summary>
    /// Selectors 0 and 7 end up at the same song as 1, so a number without a song of its own still
    /// opens one.
    /// </summary>
    [Theory]
    [InlineData(1, "Rising Arpeggios")]
    [InlineData(0, "Rising Arpeggios")]
    [InlineData(7, "Rising Arpeggios")]
    [InlineData(2, "Seven Nation Army")]
    [InlineData(3, "Fixture")]
    public void The_song_selector_chooses_the_document(short lev, string title)
    {
        using var rig = new SpawnRig(SongFixture.Linked.Replace('\'', '"'), lev);
        rig.Step();
        // The parsed document is held in a static member, so the title is checked there and again
        // on this rig's own creator.
        Assert.Equal(title, NoteCreator.json?.score?.Infos?.Title);
        Assert.Equal(title, rig.Creator.Title);
        // Of the five cases only selector 3 leaves a log entry that is just its number.
        Assert.Equal(lev == 3, rig.Log.Contains("3"));
        Assert.Null(rig.Creator.Problem);
    }

    // A measure's notes end with it: here a quarter and an eighth of a 2 s measure start 1.25 s and 1.75 s into it,
    // after the count-in's 2 s. Each marker stands where it reaches the fret line at its time (3 units a second).
    [Fact]
    public void Each_note_is_placed_where_it_reaches_the_fret_line_at_its_time()
    {
        // Starts are counted back from the measure's end: note 11 lasts 0.25 s and starts at 2 -
        // 0.25 = 1.75 s, and note 10 lasts 0.5 s and starts at 1.75 - 0.5 = 1.25 s.
        var song = SpawnRig.Song("'1'", $"'1':{{{Tempo},'notes':['10','11']}}",
            "'10':{'time':1,'leftHand':[],'rightHand':['1']},'11':{'time':0.5,'leftHand':[],'rightHand':['1']}", "'1':{'string':3}");
        // The reference at x = 20 lies far right of the expected places, about 2.8 and 4.3, so
        // both markers are within reach in the first frame.
        using var rig = new SpawnRig(song, coefficient: 3, beatX: 20);
        rig.Step();
        Assert.Equal(2.0f, rig.Creator.bpm);
        var markers = rig.Markers;
        Assert.Equal(2, markers.Count);
        // Placed in the first frame, as if at the end of the one before it.
        Assert.Equal(-7 + 3 * (3.25f + 1 / 60f), markers[0].Transform.Position.X, 3);
        Assert.Equal(-7 + 3 * (3.75f + 1 / 60f), markers[1].Transform.Position.X, 3);
        Assert.All(markers, static m => Assert.Equal(13, m.Transform.Position.Y));
    }

    // Markers come in as they reach the reference object, not all at once.
    [Fact]
    public void A_note_is_placed_once_it_comes_within_reach_of_the_board()
    {
        // A note of 'time' 4 fills its measure, so counting back from the end puts its start at
        // the measure's start.
        var song = SpawnRig.Song("'1','1','1'", $"'1':{{{Tempo},'notes':['1']}}", "'1':{'time':4,'leftHand':[],'rightHand':['1']}", "'1':{'string':1}");
        using var rig = new SpawnRig(song, coefficient: 1, beatX: -5);
        // Due at 2, 4 and 6 s; the reference is 2 units (2 s) right of the line.
        rig.Step();
        // The first note would stand at -7 + 2 + 1/60, about -4.98, which is still just right of
        // the reference at -5.
        Assert.Empty(rig.Markers);
        rig.Step(60);
        Assert.Single(rig.Markers);
        // After 181 frames, just over 3 s, the second note has come in at about 2 s, while the
        // third has to wait until about 4 s.
        rig.Step(120);
        Assert.Equal(2, rig.Markers.Count);
        // The rig is given no speed and its markers stay where they were placed, so even the older
        // one still shows its place of entry.
        Assert.All(rig.Markers, static m => Assert.InRange(m.Transform.Position.X, -5.05f, -4.95f));
    }

    /// <summary>
    /// Note 2 is both plucked and fretted, so it yields two markers, while the open string of note
    /// 1 yields one.
    /// </summary>
    [Fact]
    public void A_note_with_both_hands_gets_two_markers_at_the_same_place_one_on_each_hands_layer()
    {
        using var rig = new SpawnRig(TwoNotes(), beatX: 20);
        rig.Step();
        // The measure is placed again here, between frames, to see its markers before they start.
        rig.Creator.MesureInstantaiate("1");
        // The second placing adds three markers after the first three, so the last three in the
        // list are the ones that have not started yet.
        var markers = rig.Markers.TakeLast(3).ToList();
        var right = Assert.Single(markers, static m => m.GameObject.Tag == NoteCreator.RightHandTag && m._string == 4);
        var left = Assert.Single(markers, static m => m.startRay);
        // The hands differ in depth, -6 against -7.4, so Z is levelled before the places are
        // compared.
        Assert.Equal(right.Transform.Position with { Z = 0 }, left.Transform.Position with { Z = 0 });
        Assert.Equal(-6, right.Transform.Position.Z);
        Assert.Equal(-7.4f, left.Transform.Position.Z);
        // A note of 'time' 1 lasts 0.5 s here. The fretting marker carries that length and the
        // plucking one 0.6 s, and the pitch comes only with the fretting record.
        Assert.Equal((0, SpawnRig.Red, NoteData.FingerColor.red, 0.6f, null), (right.NumberFret, right.Finger, right._color, right.duration, right.pitch));
        Assert.Equal((2, 4, "E3", SpawnRig.Blue, NoteData.FingerColor.blue, 0.5f, 2), (left.NumberFret, left._string, left.pitch, left.Finger, left._color, left.duration, left.GameObject.Layer));
        Assert.Equal(0, right.GameObject.Layer);
        Assert.Equal("Untagged", left.GameObject.Tag);
        // This counts notes, not markers: two notes in each of two placings make 4, although six
        // markers came of them.
        Assert.Equal(4, rig.Creator.NotesPlaced);

        // The fretting hand's probe removes its plucking-hand twin; the open string's marker stays.
        rig.Step();
        // Six markers less one twin from each placing leave four: two for the open string and two
        // for the fretted note.
        Assert.Equal(4, rig.Markers.Count);
        Assert.DoesNotContain(rig.Markers, static m => m.GameObject.Tag == NoteCreator.RightHandTag && m._string == 4);
    }

    /// <summary>
    /// The null case leaves the 'fingering' key out altogether: the marker still comes in, with the
    /// thumb colour and the template picture. The note has no plucking hand, so exactly one marker
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData("'a'", NoteData.FingerColor.green, "green")]
    [InlineData("'m'", NoteData.FingerColor.blue, "blue")]
    [InlineData("'i'", NoteData.FingerColor.red, "red")]
    [InlineData("'c'", NoteData.FingerColor.yeloww, "yellow")]
    [InlineData(null, NoteData.FingerColor.thumb, "template")]
    public void The_fretting_finger_chooses_the_finger_picture_and_colour(string? fingering, NoteData.FingerColor color, string picture)
    {
        var finger = fingering == null ? "" : $",'fingering':{fingering}";
        var song = SpawnRig.Song("'1'", $"'1':{{{Tempo},'notes':['1']}}", "'1':{'time':1,'leftHand':['1'],'rightHand':[]}", "",
            $"'1':{{'pitch':{{'2':'C4'}},'fret':1,'string':2{finger}}}");
        using var rig = new SpawnRig(song);
        rig.Step();
        var marker = Assert.Single(rig.Markers);
        Assert.Equal(color, marker._color);
        Assert.Equal(picture, marker.Finger!.Name);
    }

    // Each measure's notes reach the line one measure length (2 s of game time here) after the measure before's, at
    // any time scale; the log gives real seconds, so at double speed they come 1 s apart.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Measures_reach_the_line_one_measure_length_apart_in_game_time(float scale)
    {
        // Speed and coefficient are equal, so a marker covers the distance it was placed at in
        // just the time left until its note is due.
        using var rig = new SpawnRig(TwoNotes("'1','1','1','1','1'"), coefficient: 2, speed: 2);
        Time.TimeScale = scale;
        // The count-in and five measures take 12 s of game time, and 14 s leave some to spare. A
        // step is 1/60 s of real time, so double speed needs half as many.
        rig.Step((int)(14 * 60 / scale));
        // The seconds are the last word but one of each "Due: " line. The invariant culture keeps
        // the decimal point readable under any system locale.
        var due = rig.Log.Where(static l => l.StartsWith("Due: ", StringComparison.Ordinal)).Select(static l => double.Parse(l.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(10, due.Count);
        // With two notes to a measure, entry k - 2 is the same note one measure earlier. Crossings
        // are noticed on whole frames, hence the slack of one and a half frames.
        for (var k = 2; k < due.Count; k++)
            Assert.InRange(due[k] - due[k - 2], 2.0 / scale - 1.5 / 60, 2.0 / scale + 1.5 / 60);
        Assert.True(rig.Creator.Finished);
    }

    /// <summary>
    /// Twenty frames of 0.07 s make 1.4 s, so the first note, due at 2 s, has not reached the line
    /// and all three markers are still there to measure. Measures 2 s apart at 1 unit a second must
    /// stand 2 units apart.
    /// </summary>
    [Fact]
    public void A_note_placed_between_its_times_stands_where_it_belongs_so_measures_tile_without_gaps()
    {
        var song = SpawnRig.Song("'1','1','1'", $"'1':{{{Tempo},'notes':['1']}}", "'1':{'time':4,'leftHand':[],'rightHand':['1']}", "'1':{'string':1}");
        using var rig = new SpawnRig(song, coefficient: 1, beatX: 0, speed: 1);
        // Frames of 0.07 s never land on a note's time: each is placed from where it belongs at that moment.
        for (var f = 0; f < 20; f++)
            rig.World.Step(seconds: 0.07);
        var xs = rig.Markers.Select(static m => m.Transform.Position.X).Order().ToList();
        Assert.Equal(3, xs.Count);
        Assert.Equal(2f, xs[1] - xs[0], 3);
        Assert.Equal(2f, xs[2] - xs[1], 3);
    }

    [Fact]
    public void An_id_twice_in_the_timeline_is_placed_twice_and_an_empty_or_absent_list_is_empty()
    {
        // Measures 2 and 3 cover an empty and an absent note list, and the notes leave out one
        // hand list each. Measure 1 twice and measure 4 once give the 3 notes expected below; only
        // measure 1 names a tempo, which serves the others too.
        var song = SpawnRig.Song("'1','2','3','4','1'", $"'1':{{{Tempo},'notes':['1']}},'2':{{'notes':[]}},'3':{{}},'4':{{'notes':['2']}}",
            "'1':{'time':4,'rightHand':['1']},'2':{'time':4,'leftHand':['1']}", "'1':{'string':1}", "'1':{'pitch':{'2':'C4'},'fret':1,'string':2}");
        using var rig = new SpawnRig(song);
        // The count-in and five measures end at 2 + 5 x 2 = 12 s, so at 13 s the song must be
        // over.
        rig.Step(60 * 13);
        Assert.Equal(3, rig.Creator.NotesPlaced);
        Assert.True(rig.Creator.Finished);
        Assert.Null(rig.Creator.Problem);
    }

    /// <summary>
    /// Each row holds a label, note 1 and its right-hand records; left ids '5' to '9' point to
    /// records the test adds itself. The label matters, because the test decides from it whether
    /// the log must name a wrong string. 257 would wrap to 1 in a single byte, and 1e39 exceeds the
    /// largest float, about 3.4e38. The row for left string 0 has a good right hand, so one bad
    /// hand is enough to drop the whole note.
    /// </summary>
    public static TheoryData<string, string, string> BadRecords => new()
    {
        { "string 7", "'1':{'time':1,'leftHand':[],'rightHand':['1']}", "'1':{'string':7}" },
        { "string 257", "'1':{'time':1,'leftHand':[],'rightHand':['1']}", "'1':{'string':257}" },
        { "no string", "'1':{'time':1,'leftHand':[],'rightHand':['1']}", "'1':{'strock':'down'}" },
        { "fret 300", "'1':{'time':1,'leftHand':['9'],'rightHand':[]}", "" },
        { "fret 24", "'1':{'time':1,'leftHand':['8'],'rightHand':[]}", "" },
        { "no fret", "'1':{'time':1,'leftHand':['7'],'rightHand':[]}", "" },
        { "no pitch", "'1':{'time':1,'leftHand':['6'],'rightHand':[]}", "" },
        { "left string 0", "'1':{'time':1,'leftHand':['5'],'rightHand':['1']}", "'1':{'string':3}" },
        { "negative time", "'1':{'time':-1,'leftHand':[],'rightHand':['1']}", "'1':{'string':3}" },
        { "no time", "'1':{'leftHand':[],'rightHand':['1']}", "'1':{'string':3}" },
        { "time beyond single precision", "'1':{'time':1e39,'leftHand':[],'rightHand':['1']}", "'1':{'string':3}" },
    };

    // A bad record is logged and gets no marker: nothing half made fails later, and the rest of the song plays.
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_hand_record_or_note_is_logged_and_gets_no_marker(string why, string note, string right)
    {
        const string left = "'9':{'pitch':{'2':'C4'},'fret':300,'string':2},'8':{'pitch':{'2':'C4'},'fret':24,'string':2}," +
            "'7':{'pitch':{'2':'C4'},'string':2},'6':{'fret':1,'string':2},'5':{'pitch':{'0':'C4'},'fret':1,'string':0}";
        // Measure 2 holds a good note on string 6, the one marker that must remain. The comma is
        // added only after a non-empty right-hand table, as a leading one would break the JSON.
        var song = SpawnRig.Song("'1','2'", $"'1':{{{Tempo},'notes':['1']}},'2':{{'notes':['2']}}",
            note + ",'2':{'time':4,'leftHand':[],'rightHand':['2']}", right + (right.Length > 0 ? "," : "") + "'2':{'string':6}", left);
        using var rig = new SpawnRig(song);
        // The good note is due at 2 + 2 = 4 s, so 5 s run past both notes.
        rig.Step(60 * 5);
        Assert.Equal(1, rig.Creator.NotesPlaced);
        var marker = Assert.Single(rig.Markers);
        Assert.Equal(6, marker._string);
        Assert.Contains(rig.Log, static l => l.StartsWith("Note \"1\" is left out: ", StringComparison.Ordinal));
        // The log says in Russian that there is no such string when a record gives a number
        // outside the range, but not when the string is missing.
        Assert.Equal(why.StartsWith("string", StringComparison.Ordinal) || why == "left string 0", rig.Log.Contains("НЕТ ТАКОЙ СТРУНЫ"));
        Assert.DoesNotContain(rig.Log, static l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.Null(rig.Creator.Problem);
    }

    /// <summary>
    /// The rows pair a text with the start of its message. The tempo rows sit just outside the
    /// limits, 9 and 401 against 10 to 400, as do 0 and 33 beats against 1 to 32. 2147483648 is one
    /// more than an int can hold and must still be reported as written.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "{not json", "This song cannot be read: " },
        { "null", "This song file holds no score." },
        { "{'score':{}}", "This song has no tempo: it has no measure \"1\"." },
        { "{'score':{'measure':{'1':{'beat':'4'}}}}", "This song has no tempo: measure \"1\" has no \"bpm\"." },
        { "{'score':{'measure':{'1':{'bpm':'90'}}}}", "This song has no tempo: measure \"1\" has no \"beat\"." },
        { "{'score':{'measure':{'1':{'bpm':'0','beat':'4'}}}}", "This song's tempo is 0 bpm: a tempo is from 10 to 400 bpm." },
        { "{'score':{'measure':{'1':{'bpm':'-60','beat':'4'}}}}", "This song's tempo is -60 bpm: a tempo is from 10 to 400 bpm." },
        { "{'score':{'measure':{'1':{'bpm':'9','beat':'4'}}}}", "This song's tempo is 9 bpm: a tempo is from 10 to 400 bpm." },
        { "{'score':{'measure':{'1':{'bpm':'401','beat':'4'}}}}", "This song's tempo is 401 bpm: a tempo is from 10 to 400 bpm." },
        { "{'score':{'measure':{'1':{'bpm':'9200000000000000000','beat':'4'}}}}", "This song's tempo is 9200000000000000000 bpm: a tempo is from 10 to 400 bpm." },
        { "{'score':{'measure':{'1':{'bpm':'60','beat':'0'}}}}", "This song has 0 beats in a measure: a measure has from 1 to 32 beats." },
        { "{'score':{'measure':{'1':{'bpm':'60','beat':'33'}}}}", "This song has 33 beats in a measure: a measure has from 1 to 32 beats." },
        { "{'score':{'measure':{'1':{'bpm':'90','beat':'2147483648'}}}}", "This song has 2147483648 beats in a measure: a measure has from 1 to 32 beats." },
        { "  ", "There is no song to play: the chosen song file has no text." },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_song_that_cannot_be_played_says_why_on_the_board_and_in_the_log(string text, string message)
    {
        using var rig = new SpawnRig(text.Replace('\'', '"'));
        rig.Step(120);
        Assert.Empty(rig.Markers);
        // Only the start is compared, because the message for unreadable text goes on after the
        // colon.
        Assert.StartsWith(message, rig.Creator.Problem);
        Assert.Contains(rig.Log, l => l.StartsWith(message, StringComparison.Ordinal));
        Assert.True(rig.Message.Visible);
        // The board breaks the message into lines, so line breaks are turned back into spaces
        // before comparing. The next check keeps each line non-empty and within MessageLine
        // characters.
        Assert.StartsWith(message, rig.Message.Text.Replace('\n', ' '));
        Assert.All(rig.Message.Text.Split('\n'), static line => Assert.InRange(line.Length, 1, NoteCreator.MessageLine));
        Assert.False(rig.Creator.Finished);
    }

    [Fact]
    public void Without_a_chosen_file_the_board_says_there_is_no_song()
    {
        // A null file gives the same message as a text of blanks only.
        using var rig = new SpawnRig(null);
        rig.Step();
        Assert.Equal("There is no song to play: the chosen song file has no text.", rig.Message.Text.Replace('\n', ' '));
    }

    [Fact]
    public void A_broken_link_is_shown_at_once_and_the_song_plays_up_to_the_measure_that_holds_it()
    {
        // Note 5 is missing from the song. Measure 2 also names note 1, which does exist, yet the
        // count of 1 below shows that nothing of measure 2 or of the measure after it is placed.
        var song = SpawnRig.Song("'1','2','1'", $"'1':{{{Tempo},'notes':['1']}},'2':{{'notes':['1','5']}}",
            "'1':{'time':4,'leftHand':[],'rightHand':['1']}", "'1':{'string':2}");
        using var rig = new SpawnRig(song);
        rig.Step();
        Assert.Equal("This song breaks off early: measure \"2\" names note \"5\", which the song does not have.", rig.Message.Text.Replace('\n', ' '));
        Assert.True(rig.Message.Visible);
        // Only one measure is played, so the song ends at 2 + 2 = 4 s, within these 5 s.
        rig.Step(60 * 5);
        Assert.Equal(1, rig.Creator.NotesPlaced);
        Assert.True(rig.Creator.Finished);
    }

    [Fact]
    public void Markup_in_a_song_file_is_shown_as_text()
    {
        // The measure's key carries a bold tag and its tempo is not a number, which makes the
        // message quote the key. The tag must come out as characters and must not turn any run
        // bold.
        using var rig = new SpawnRig("{'score':{'measure':{'<b>1':{'bpm':'x'}}}}".Replace('\'', '"'));
        rig.Step();
        Assert.Contains("<b>1", rig.Message.PlainText.Replace('\n', ' '));
        Assert.DoesNotContain(rig.Message.Runs, static r => r.Bold);
    }
}

/*
 * Checks the warnings a score gives about links the board cannot follow, such as a timeline entry
 * without its measure or a hand on a string that does not exist. Each row of Breaks makes one text
 * replacement in a working fixture; the single test reads the result as JSON, asks for its broken
 * links and compares them, joined, with the row's warnings. The damaged documents must still be
 * read into a model, since the warnings come from that model and not from the reader.
 */
using Fretline.Game.Board;
using Fretline.Game.Score;

namespace Fretline.Tests.Score;

public sealed class BrokenLinkTests
{
    /// <summary>
    /// Written with single quotes for double ones, which keeps the rows readable. The find and
    /// replace texts must use them too, as the quotes are only turned after the replacement.
    /// </summary>
    private const string Fixture = SongFixture.Linked;

    // (text in the fixture, what replaces it, the warnings expected, joined by " | ").
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "", "", "" },
        { "'timeline':['1','2','2']", "'timeline':['1','2','9','2','9']", "timeline entry 2: no measure \"9\"" },
        { "'timeline':['1','2','2'],", "", "no \"timeline\"" },
        { "'timeline':['1','2','2']", "'timeline':[]", "the \"timeline\" is empty" },
        { "'1':{'bpm':'100','beat':'4','notes':[]},", "", "no measure \"1\" to give the tempo | timeline entry 0: no measure \"1\"" },
        { "'1':{'bpm':'100','beat':'4','notes':[]}", "'1':null", "measure \"1\" is null" },
        { "'bpm':'100',", "", "measure \"1\" has no \"bpm\"" },
        { "'bpm':'100'", "'bpm':'0'", "measure \"1\" has \"bpm\" 0: a tempo is from 10 to 400 bpm" },
        { "'bpm':'100'", "'bpm':'9200000000000000000'", "measure \"1\" has \"bpm\" 9200000000000000000: a tempo is from 10 to 400 bpm" },
        { "'beat':'4',", "'beat':'-1',", "measure \"1\" has \"beat\" -1: a measure has from 1 to 32 beats" },
        { "'beat':'4',", "'beat':'2147483648',", "measure \"1\" has \"beat\" 2147483648: a measure has from 1 to 32 beats" },
        { "'beat':'4','notes':[]", "'beat':'4'", "measure \"1\" has no \"notes\"" },
        { "'2':{'notes':['1','2']}", "'2':null", "measure \"2\" is null" },
        { "'notes':['1','2']", "'notes':['1','7','2','7']", "measure \"2\": no note \"7\"" },
        { "'1':{'time':2,'leftHand':['1'],'rightHand':['1']}", "'1':null", "note \"1\" is null" },
        { "'1':{'time':2,", "'1':{", "note \"1\" has no \"time\"" },
        // A note of no length with a note after it in its measure is a chord; at the measure's end it has nothing to sound with.
        { "'1':{'time':2,", "'1':{'time':0,", "" },
        { "'2':{'time':2,", "'2':{'time':0,", "note \"2\" has \"time\" 0 and no note after it in measure \"2\": a note of no length sounds together with the note after it" },
        { "'1':{'time':2,", "'1':{'time':-0.5,", "note \"1\" has \"time\" -0.5, which the board cannot place: a note's length is 0 or more" },
        { "'1':{'time':2,", "'1':{'time':1e300,", "note \"1\" has \"time\" 1E+300, which the board cannot place: a note's length is 0 or more" },
        { "'2':{'time':2,", "'2':{'time':1e-50,", "note \"2\" has \"time\" 1E-50 and no note after it in measure \"2\": a note of no length sounds together with the note after it" },
        { "'1':{'time':2,", "'1':{'time':1e-40,", "" },
        { "'time':2,'leftHand':[],", "'time':2,", "note \"2\" has no \"leftHand\"" },
        { "'leftHand':[],'rightHand':['2']", "'leftHand':[]", "note \"2\" has no \"rightHand\"" },
        { "'rightHand':['2']", "'rightHand':['8','2']", "note \"2\": no right hand \"8\"" },
        { "'rightHand':['2']", "'rightHand':['2','8']", "" },
        { "'leftHand':['1']", "'leftHand':['4']", "note \"1\": no left hand \"4\"" },
        { "'2':{'string':6}", "'2':{'string':7}", "right hand \"2\" has string 7, not 1 to 6" },
        { "'2':{'string':6}", "'2':{'string':0}", "right hand \"2\" has string 0, not 1 to 6" },
        { "'2':{'string':6}", "'2':{}", "right hand \"2\" has no \"string\"" },
        { "'2':{'string':6}", "'2':null", "right hand \"2\" is null" },
        { "'fret':3,'string':5", "'fret':3,'string':-5", "left hand \"1\" has string -5, not 1 to 6 | left hand \"1\" has no pitch for string -5" },
        { "'fret':3,'string':5", "'fret':3", "left hand \"1\" has no \"string\"" },
        { "'fret':3,", "", "left hand \"1\" has no \"fret\"" },
        { "'fret':3,", "'fret':300,", "left hand \"1\" has fret 300, off the board (0 to 23)" },
        { "'fret':3,", "'fret':24,", "left hand \"1\" has fret 24, off the board (0 to 23)" },
        { "'pitch':{'5':'C3'},", "", "left hand \"1\" has no pitch for string 5" },
        { "'pitch':{'5':'C3'}", "'pitch':{'6':'C3','05':'C3'}", "left hand \"1\" has no pitch for string 5" },
        { "'pitch':{'5':'C3'}", "'pitch':{'5':''}", "left hand \"1\" has an empty pitch for string 5" },
        { "'leftHand':{'1':{'pitch':{'5':'C3'},'fingering':'m','fret':3,'string':5}}", "'leftHand':{'1':null}", "left hand \"1\" is null" },
        { "'rightHand':{'1':{'string':5},'2':{'string':6}},", "", "note \"1\": no right hand \"1\" | note \"2\": no right hand \"2\"" },
        { "'measure':{'1':{'bpm':'100','beat':'4','notes':[]},'2':{'notes':['1','2']}},", "", "no measure \"1\" to give the tempo | timeline entry 0: no measure \"1\" | timeline entry 1: no measure \"2\"" },
    };

    /// <summary>
    /// The rows fix some finer rules. Timeline entries count from 0, and a missing measure or note
    /// used twice is reported once: ['1','2','9','2','9'] names only entry 2. Of a note's right
    /// hands only the first has to exist, so ['8','2'] warns and ['2','8'] does not. A length of
    /// 1e-50 counts as no length, although a double can hold it. Zero length is accepted while
    /// another note follows in the measure, and warned about on the last one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void WarnsOfEveryLinkTheBoardCannotFollow(string find, string replace, string warnings)
    {
        // string.Replace throws on an empty search text, so the row with an empty find, which
        // expects no warnings, uses the fixture as it is.
        var document = find.Length == 0 ? Fixture : Fixture.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing. Without this check, a row
        // whose find text no longer occurs in an edited fixture would test the unbroken song, and
        // a row that expects no warnings would pass for nothing.
        Assert.True(find.Length == 0 || document != Fixture, "the case changes the fixture");

        // The number of frets is passed in, so the limit in the warnings follows the board: fret
        // 24 is refused as outside 0 to 23.
        var links = ScoreJson.FromJson(document.Replace('\'', '"'))!.BrokenLinks(LowerFretPossition.Frets);

        // Comparing one joined string pins the wording, the number and the order of the warnings.
        // An empty list joins to "", which is how a row says that nothing is wrong.
        Assert.Equal(warnings, string.Join(" | ", links));
    }
}

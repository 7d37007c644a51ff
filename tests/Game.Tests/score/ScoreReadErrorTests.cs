/*
 * Checks how ScoreJson.FromJson fails: the exception it throws, the place it reports and the line
 * ScoreError.OneLine makes of it for the player. Tables pair a compact document with an expected
 * message, and Read turns that notation into real JSON and hands the exception back to the test.
 * Converter failures are compared by their whole message and reader failures by its start, so they
 * have separate tables, and one theory runs both through OneLine. Nesting depth and a null text
 * are tested apart.
 */
using Fretline.Game.Score;
using Newtonsoft.Json;

namespace Fretline.Tests.Score;

/// <summary>
/// Byte numbers in the expected messages count from 1. In {'score':{}} // note the object takes
/// bytes 1 to 12 and the space byte 13, so the comment is reported at byte 14. Input that ends too
/// soon is reported one past its last byte: {'score':{} has 11 bytes and fails at byte 12.
/// </summary>
public class ScoreReadErrorTests
{
    // (document, the converter's exact message); single quotes stand for double quotes.
    public static TheoryData<string, string> ConverterFailures => new()
    {
        { "{'score':{'measure':{'1':{'bpm':'12.0'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':''}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'  '}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'9223372036854775808'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':9223372036854775808}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':1.5}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':1.0}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'12a'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'0x10'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'1,000'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':'\u22125'}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':true}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':{}}}}}", "Cannot unmarshal type long" },
        { "{'score':{'measure':{'1':{'bpm':[]}}}}", "Cannot unmarshal type long" },
        { "{'score':{'infos':{'tuning':[{'string':'six'}]}}}", "Cannot unmarshal type long" },
        { "{'score':{'timeline':['1','x']}}", "Cannot unmarshal type long" },
        { "{'score':{'note':{'1':{'leftHand':[1.5]}}}}", "Cannot unmarshal type long" },
        { "{'score':{'note':{'1':{'type':'Quarter'}}}}", "Cannot unmarshal type TypeEnum" },
        { "{'score':{'note':{'1':{'type':2}}}}", "Cannot unmarshal type TypeEnum" },
        { "{'score':{'note':{'1':{'type':'sixteenth'}}}}", "Cannot unmarshal type TypeEnum" },
        { "{'score':{'rhythmNote':{'1':{'type':' half'}}}}", "Cannot unmarshal type TypeEnum" },
        { "{'score':{'lyricsNote':{'1':{'type':true}}}}", "Cannot unmarshal type TypeEnum" },
        { "{'score':{'leftHand':{'1':{'fingering':'A'}}}}", "Cannot unmarshal type Fingering" },
        { "{'score':{'leftHand':{'1':{'fingering':'p'}}}}", "Cannot unmarshal type Fingering" },
        { "{'score':{'leftHand':{'1':{'fingering':0}}}}", "Cannot unmarshal type Fingering" },
    };

    // (document, how the error message begins): the reader's own errors; backticks stand for single quotes.
    public static TheoryData<string, string> ReaderFailures => new()
    {
        { "", "Invalid JSON at line 1, byte 1:" },
        { "   \n ", "Invalid JSON at line 2, byte 2:" },
        { "{'score':{}} // note", "Invalid JSON at line 1, byte 14:" },
        { "/* c */{'score':{}}", "Invalid JSON at line 1, byte 1:" },
        { "{'score':{'infos':{'title':`x`}}}", "Invalid JSON at line 1, byte 28:" },
        { "{score:{}}", "Invalid JSON at line 1, byte 2:" },
        { "{'score':{'timeline':['1',]}}", "Invalid JSON at line 1, byte 27:" },
        { "{'score':{},}", "Invalid JSON at line 1, byte 13:" },
        { "{'score':{'note':{'1':{'time':NaN}}}}", "Invalid JSON at line 1, byte 31:" },
        { "{'score':{'note':{'1':{'time':Infinity}}}}", "Invalid JSON at line 1, byte 31:" },
        { "{'score':{}}{}", "Invalid JSON at line 1, byte 13:" },
        { "{'score':{}}\nx", "Invalid JSON at line 2, byte 1:" },
        { "{'score':{}", "Invalid JSON at line 1, byte 12:" },
        { "{'score':{'infos':{'title':'a\tb'}}}", "Invalid JSON at line 1, byte 30:" },
        { "{'score':{'infos':{'title':'\\x41'}}}", "Invalid JSON at line 1, byte 30:" },
        { "{'score':{'note':{'1':{'time':01}}}}", "Invalid JSON at line 1, byte 32:" },
        { "{'score':{'note':{'1':{'time':1e400}}}}", "Invalid JSON at line 1, byte 31: the number is too large for a double." },
        { "{'score':{'leftHand':{'1':{'bar':-1e309}}}}", "Invalid JSON at line 1, byte 34: the number is too large for a double." },
        { "{'score':{'infos':{'title':'\\ud800'}}}", "Invalid JSON at line 1, byte 28: Cannot read incomplete UTF-16 JSON text" },
        { "{'score':{'infos':{'\\udc00':1}}}", "Invalid JSON at line 1, byte 20: Cannot read invalid UTF-16 JSON text" },
        { "{'score':{'timeline':['1',null]}}", "Error converting value {null} to type 'System.Int64'." },
        { "{'score':{'timeline':'1'}}", "Expected an array of ids, found the string \"1\"." },
        { "{'score':{'measure':{'1':{'notes':{}}}}}", "Expected an array of ids, found an object." },
        { "{'score':{'note':{'1':{'leftHand':7}}}}", "Expected an array of ids, found the number 7." },
        { "{'score':{'leftHand':{'1':{'fret':2.5}}}}", "Expected an integer, found the number 2.5." },
        { "{'score':{'leftHand':{'1':{'fret':'3'}}}}", "Expected an integer, found the string \"3\"." },
        { "{'score':{'rightHand':{'1':{'string':true}}}}", "Expected an integer, found true." },
        { "{'score':{'rightHand':{'1':{'string':99999999999999999999}}}}", "Expected an integer from -9223372036854775808 to 9223372036854775807, found 99999999999999999999." },
        { "{'score':{'note':{'1':{'tiedString':[1,2.5]}}}}", "Expected an integer, found the number 2.5." },
        { "{'score':{'note':{'1':{'time':'0.5'}}}}", "Expected a number, found the string \"0.5\"." },
        { "{'score':{'note':{'1':{'time':'NaN'}}}}", "Expected a number, found the string \"NaN\"." },
        { "{'score':{'rhythmNote':{'1':{'time':0.5}}}}", "Expected an integer, found the number 0.5." },
        { "{'score':{'infos':{'title':{}}}}", "Expected a text, found an object." },
        { "{'score':{'infos':{'title':7}}}", "Expected a text, found the number 7." },
        { "{'score':{'infos':{'title':true}}}", "Expected a text, found true." },
        { "{'score':{'infos':{'guitarType':1.5}}}", "Expected a text, found the number 1.5." },
        { "{'score':{'infos':{'tuning':[{'pitch':40}]}}}", "Expected a text, found the number 40." },
        { "{'score':{'leftHand':{'1':{'pitch':{'1':5}}}}}", "Expected a text, found the number 5." },
        { "{'score':{'rightHand':{'1':{'strock':false}}}}", "Expected a text, found false." },
        { "{'score':{'measure':{'1':{'sectionName':0}}}}", "Expected a text, found the number 0." },
        { "{'score':{'note':{'1':{'isRepeatMode':'true'}}}}", "Expected true or false, found the string \"true\"." },
        { "{'score':{'note':{'1':{'isRepeatMode':1}}}}", "Expected true or false, found the number 1." },
        { "{'score':{'infos':{'tuning':{}}}}", "Cannot deserialize the current JSON object" },
        { "{'score':{'measure':[]}}", "Cannot deserialize the current JSON array" },
        { "{'score':{'leftHand':{'1':{'pitch':[]}}}}", "Cannot deserialize the current JSON array" },
        { "{'score':[]}", "Cannot deserialize the current JSON array" },
        { "{'score':'x'}", "Error converting value \"x\"" },
        { "[]", "Cannot deserialize the current JSON array" },
        { "2", "Error converting value 2" },
        { "'score'", "Error converting value \"score\"" },
        { "true", "Error converting value True" },
    };

    /// <summary>
    /// Several rows sit just past what a converter accepts: 9223372036854775808 is one above the
    /// largest long, and 1.0 is refused although its value is whole. Enum names must match in case
    /// and spacing, so 'Quarter' and ' half' fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConverterFailures))]
    public void ConvertersFailTheWholeReadWithTheirMessage(string document, string message)
    {
        // IsType demands this exact class, so a JsonReaderException, which Json.NET uses for
        // broken syntax, would not pass.
        var error = Assert.IsType<JsonSerializationException>(Read(document));

        Assert.Equal(message, error.Message);
        // The converters' messages name no place, so the path and position carried by the
        // exception are what locate the bad value.
        Assert.StartsWith("score.", error.Path);
        Assert.True(error.LineNumber == 1 && error.LinePosition > 0, "the error knows where it happened");
    }

    /// <summary>
    /// The table mixes two kinds of failure. Broken syntax gives "Invalid JSON" with a line and
    /// byte; well-formed JSON of the wrong kind is told by what was expected and found, or in the
    /// library's own words, such as "Cannot deserialize".
    /// </summary>
    [Theory]
    [MemberData(nameof(ReaderFailures))]
    public void ReaderErrorsSayWhatAndWhere(string document, string messageStart)
    {
        var error = Read(document);

        // Only the start is compared, because many rows leave out the detail that follows, such as
        // the text after the byte number.
        Assert.StartsWith(messageStart, error.Message);
    }

    /// <summary>
    /// Both tables have two string columns, so they can feed one theory. The expected message plays
    /// no part here and lands in the unused second parameter.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReaderFailures))]
    [MemberData(nameof(ConverterFailures))]
    public void The_line_for_the_player_names_no_program_type(string document, string _)
    {
        var line = ScoreError.OneLine(Read(document));

        // The raw message may name types, as in "Error converting value {null} to type
        // 'System.Int64'", so the check runs on the reworded line and not on the exception's
        // message.
        Assert.DoesNotMatch(@"System\.|Fretline\.|Int64|Dictionary|type '", line);
        // Json.NET's "Cannot deserialize" messages contain line breaks, so this fails if one gets
        // through as it is.
        Assert.DoesNotContain('\n', line);
    }

    // (document, the line for the player): the reader's wordings about program types, put as kinds of values.
    public static TheoryData<string, string> PlainLines => new()
    {
        { "[]", "Expected an object, found an array. Path '', line 1, position 1." },
        { "2", "Expected an object, found the number 2. Path '', line 1, position 1." },
        { "true", "Expected an object, found true. Path '', line 1, position 4." },
        { "{'score':'x'}", "Expected an object, found the string \"x\". Path 'score', line 1, position 12." },
        { "{'score':{'infos':{'tuning':{}}}}", "Expected an array, found an object. Path 'score.infos.tuning', line 1, position 30." },
        { "{'score':{'timeline':['1',null]}}", "Expected an integer, found null. Path 'score.timeline[1]', line 1, position 30." },
        { "{'score':{'infos':{'title':[]}}}", "Expected a text, found an array. Path 'score.infos.title', line 1, position 28." },
        { "{'score':{'lyricsNote':{'1':{'tie':'yes'}}}}", "Expected true or false, found the string \"yes\". Path 'score.lyricsNote.1.tie', line 1, position 40." },
    };

    /// <summary>
    /// Positions here are where Json.NET's reader stood after taking the value, while the byte
    /// numbers in "Invalid JSON" messages point at the offending byte. For {'score':'x'} the
    /// closing quote of the value is character 12, hence position 12; for an opening bracket the
    /// position is that of the bracket.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainLines))]
    public void Wrong_kinds_of_value_are_put_in_plain_words(string document, string line) =>
        Assert.Equal(line, ScoreError.OneLine(Read(document)));

    /// <summary>
    /// The limit itself, 64, must still read. The row with 100,000 levels checks that reading stops
    /// at the limit, since a stack overflow would end the test process and could not be caught.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(100_000, false)]
    public void NestingDeeperThanTheLimitIsAnErrorNotAStackOverflow(int depth, bool readable)
    {
        // Four objects lead to "bar"; its value supplies the rest of the depth.
        var arrays = depth - 4;
        // A depth of 64 gives 60 nested arrays inside the four objects. The text has no white
        // space, so it can be compared with the output of ToJson as it stands.
        var document = "{\"score\":{\"leftHand\":{\"1\":{\"bar\":" + new string('[', arrays) + new string(']', arrays) + "}}}}";

        if (readable)
        {
            Assert.Equal(document, ScoreJson.FromJson(document)!.ToJson());
            return;
        }
        // The prefix takes 33 bytes, so the first bracket is byte 34 and the 61st, which opens
        // level 65, is byte 94. The place is the same for both failing depths because reading
        // stops there.
        Assert.StartsWith("Invalid JSON at line 1, byte 94: The maximum configured depth of 64 has been exceeded.", Read(document).Message);
    }

    /// <summary>
    /// The cast names the string overload, as FromJson also takes bytes. A null argument is the
    /// caller's mistake and gives an ArgumentNullException, whereas an empty text is a bad document
    /// and gives a JsonException.
    /// </summary>
    [Fact]
    public void ANullTextIsAnArgumentError() =>
        Assert.Throws<ArgumentNullException>(() => ScoreJson.FromJson((string)null!));

    /// <summary>
    /// The order of the replacements matters: single quotes become double quotes first, then
    /// backticks become single quotes. The other way round a backtick would end as a double quote,
    /// and the row with `x` would hold a valid string. Record.Exception returns null when nothing
    /// is thrown, which the assertion rejects, so a document that reads without error fails its
    /// test. Classes derived from JsonException are accepted.
    /// </summary>
    private static JsonException Read(string document) =>
        Assert.IsAssignableFrom<JsonException>(Record.Exception(() => ScoreJson.FromJson(document.Replace('\'', '"').Replace('`', '\''))));
}

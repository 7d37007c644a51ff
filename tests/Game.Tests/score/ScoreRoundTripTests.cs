/*
 * Pins down what a score keeps, normalises and drops when ScoreJson.FromJson reads it and ToJson
 * writes it again. The case table gives small documents with their expected written form, and
 * ReadsAndWritesBack runs each row. A larger document that is already in written form must come
 * back unchanged. These documents pass through Quote first, which lets them be typed with single
 * quotes.
 */
using Fretline.Game.Score;

namespace Fretline.Tests.Score;

/// <summary>
/// Ids in lists and a measure's numbers are written as strings however they were read: 120 becomes
/// '120', and ' 120 ' loses its spaces. The numbers in tiedString stay plain. A note's time is a
/// floating-point value, so 2 comes back as 2.0, while a whole time in a lyrics, harmony or rhythm
/// note stays an integer.
/// </summary>
public class ScoreRoundTripTests
{
    // (document read, document written back); single quotes stand for double quotes to keep the table legible.
    public static TheoryData<string, string> Cases => new()
    {
        { "{'score':{}}", "{'score':{}}" },
        { " \r\n\t{ 'score' : { } } \n", "{'score':{}}" },
        { "{'score':null}", "{}" },
        { "{'score':{'measure':{'1':{'bpm':120}}}}", "{'score':{'measure':{'1':{'bpm':'120'}}}}" },
        { "{'score':{'measure':{'1':{'bpm':'120'}}}}", "{'score':{'measure':{'1':{'bpm':'120'}}}}" },
        { "{'score':{'measure':{'1':{'bpm':' 120 ','beat':'+4','beatType':'-5'}}}}", "{'score':{'measure':{'1':{'bpm':'120','beat':'4','beatType':'-5'}}}}" },
        { "{'score':{'measure':{'1':{'bpm':'-9223372036854775808'}}}}", "{'score':{'measure':{'1':{'bpm':'-9223372036854775808'}}}}" },
        { "{'score':{'measure':{'1':{'notes':[]}}}}", "{'score':{'measure':{'1':{'notes':[]}}}}" },
        { "{'score':{'measure':{'1':{'notes':null}}}}", "{'score':{'measure':{'1':{}}}}" },
        { "{'score':{'measure':{'1':{'notes':['3',4]}}}}", "{'score':{'measure':{'1':{'notes':['3','4']}}}}" },
        { "{'score':{'measure':{'1':{'notes':['1',2,' 3']}}}}", "{'score':{'measure':{'1':{'notes':['1','2','3']}}}}" },
        { "{'score':{'note':{'1':{'tiedString':[1,2]}}}}", "{'score':{'note':{'1':{'tiedString':[1,2]}}}}" },
        { "{'score':{'note':{'1':{'type':'16th'}}}}", "{'score':{'note':{'1':{'type':'eighth'}}}}" },
        { "{'score':{'note':{'1':{'time':0.5}}}}", "{'score':{'note':{'1':{'time':0.5}}}}" },
        { "{'score':{'note':{'1':{'time':2}}}}", "{'score':{'note':{'1':{'time':2.0}}}}" },
        { "{'score':{'leftHand':{'1':{'fingering':'m'}}}}", "{'score':{'leftHand':{'1':{'fingering':'m','bar':null}}}}" },
        { "{'score':{'leftHand':{'1':{}}}}", "{'score':{'leftHand':{'1':{'bar':null}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':null}}}}", "{'score':{'leftHand':{'1':{'bar':null}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07'}}}}", "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07'}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07+02:00'}}}}", "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07+02:00'}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':[1,{'a':[true,null,-2.5]},'x']}}}}", "{'score':{'leftHand':{'1':{'bar':[1,{'a':[true,null,-2.5]},'x']}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':123456789012345678901234567890}}}}", "{'score':{'leftHand':{'1':{'bar':123456789012345678901234567890}}}}" },
        { "{'score':{'measure':{'1':{'Bpm':'90','tempo':'60'}}}}", "{'score':{'measure':{'1':{'bpm':'90'}}}}" },
        { "{'score':{'measure':{'1':{'BPM':'80','bpm':'90'}}}}", "{'score':{'measure':{'1':{'bpm':'90'}}}}" },
        { "{'$id':'1','score':{'$type':'x','$ref':'2','$values':[]}}", "{'score':{}}" },
        { "{'score':{'measure':{'2':{},'1':{},'012':{}}}}", "{'score':{'measure':{'2':{},'1':{},'012':{}}}}" },
        { "{'score':{'measure':{'1':{'sectionName':'Intro','notes':['1'],'beat':'4'}},'timeline':['1']}}", "{'score':{'timeline':['1'],'measure':{'1':{'beat':'4','notes':['1'],'sectionName':'Intro'}}}}" },
        { "{'score':{'harmonyLeftHand':[null,{'f':1},[],'2020-01-01']}}", "{'score':{'harmonyLeftHand':[null,{'f':1},[],'2020-01-01']}}" },
        { "{'score':{'infos':{'title':'T','tuning':[{'string':6,'pitch':'E2'}]}}}", "{'score':{'infos':{'title':'T','tuning':[{'string':'6','pitch':'E2'}]}}}" },
        { "{'score':{'lyricsMeasure':{'1':{'bpm':'60'}},'lyricsNote':{'1':{'time':1,'type':'half','lyrics':'la','tie':false,'endSentence':true,'isSilence':false}}}}", "{'score':{'lyricsMeasure':{'1':{'bpm':'60'}},'lyricsNote':{'1':{'time':1,'type':'half','lyrics':'la','tie':false,'endSentence':true,'isSilence':false}}}}" },
        { "{'score':{'harmonyNote':{'1':{'time':2,'type':'whole','chordName':'Am','stringPlayed':[1,2],'leftHand':[{'x':1}],'signature':'4/4'}}}}", "{'score':{'harmonyNote':{'1':{'time':2,'type':'whole','chordName':'Am','stringPlayed':[1,2],'leftHand':[{'x':1}],'signature':'4/4'}}}}" },
        { "{'score':{'rhythmTimeline':['1'],'rhythmMeasure':{'1':{'notes':[]}},'rhythmNote':{'1':{'time':1,'type':'quarter','lyrics':'x'}}}}", "{'score':{'rhythmTimeline':['1'],'rhythmMeasure':{'1':{'notes':[]}},'rhythmNote':{'1':{'time':1,'type':'quarter','lyrics':'x'}}}}" },
        { "{'score':{'measure':{'1':null}}}", "{'score':{'measure':{'1':null}}}" },
        { "{'score':{'leftHand':{'1':{'pitch':{'6':'E2','5':null}}}}}", "{'score':{'leftHand':{'1':{'pitch':{'6':'E2','5':null},'bar':null}}}}" },
        { "{'score':{'rightHand':{'1':{'string':6,'string':5}}}}", "{'score':{'rightHand':{'1':{'string':5}}}}" },
        { "{'score':{'note':{'7':{'time':1},'7':{'time':2}}}}", "{'score':{'note':{'7':{'time':2.0}}}}" },
        { "{'score':{'leftHand':{'1':{'bar':{'k':1,'k':2}}}}}", "{'score':{'leftHand':{'1':{'bar':{'k':2}}}}}" },
        { "{'score':{'infos':{'title':'\\u00e9\\ud834\\udd1e \\\"q\\\" \\\\ \\/'}}}", "{'score':{'infos':{'title':'é𝄞 \\\"q\\\" \\\\ /'}}}" },
    };

    /// <summary>
    /// Model fields that are null are left out of the written text, except bar in a left hand,
    /// which is written as null even when the document lacked it. Null entries in a map stay,
    /// because the key is data too: 'measure':{'1':null} returns as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsAndWritesBack(string document, string written)
    {
        // Field names match without regard to case and unknown ones are dropped, so 'Bpm' is read
        // and 'tempo' is lost. Names such as $id and $ref drop out in the same way. When a name is
        // repeated the last value wins: 'string':6,'string':5 gives 5.
        var model = ScoreJson.FromJson(Quote(document));

        Assert.NotNull(model);
        // Comparing text also checks order: model fields come out in a fixed order, timeline
        // before measure for instance, while map keys keep the order read, '2' before '1'.
        // Free-form values must survive too: a date-like string in bar stays the same text, and a
        // 30-digit number keeps its digits.
        Assert.Equal(Quote(written), model.ToJson());
    }

    /// <summary>
    /// The word null is valid JSON, so FromJson returns null and does not throw. Callers have to
    /// check for that before they use the model.
    /// </summary>
    [Fact]
    public void TheLiteralNullIsNoModel()
    {
        Assert.Null(ScoreJson.FromJson("null"));
        Assert.Null(ScoreJson.FromJson(" null\n"));
    }

    [Fact]
    public void AFullDocumentIsWrittenBackExactly()
    {
        // The text must already have the form ToJson gives: fields in model order, a measure's
        // numbers as strings, bar present in the left hand, and fractional times in the notes. A
        // whole note time such as 2 would come back as 2.0 and break the comparison.
        var document = Quote(
            "{'score':{'infos':{'title':'Song','artist':'Band','guitarType':'acoustic','tuning':[{'string':'1','pitch':'E4'}],'capo':'0'}," +
            "'timeline':['1','2','2'],'measure':{'1':{'bpm':'120','beat':'4','beatType':'4','notes':[],'sectionName':'Count'},'2':{'notes':['1','2']}}," +
            "'note':{'1':{'time':1.5,'type':'quarter','leftHand':['1'],'rightHand':['1'],'tiedString':[],'newStartMovement':'x','isRepeatMode':false},'2':{'time':0.25,'leftHand':[],'rightHand':['2']}}," +
            "'rightHand':{'1':{'string':5,'strock':'down'},'2':{'string':6}}," +
            "'leftHand':{'1':{'pitch':{'5':'E3'},'fingering':'i','fret':7,'string':5,'bar':{'from':6,'to':1}}}," +
            "'lyricsTimeline':['1'],'lyricsMeasure':{'1':{'notes':['1']}},'lyricsNote':{'1':{'time':4,'lyrics':'oh'}}," +
            "'harmonyTimeline':['1'],'harmonyMeasure':{'1':{'notes':['1']}},'harmonyNote':{'1':{'time':4,'chordName':'E5'}},'harmonyLeftHand':[{'fret':7}]," +
            "'rhythmTimeline':['1'],'rhythmMeasure':{'1':{'bpm':'120'}},'rhythmNote':{'1':{'time':1}}}}");

        var once = ScoreJson.FromJson(document)!.ToJson();

        Assert.Equal(document, once);
        Assert.Equal(once, ScoreJson.FromJson(once)!.ToJson());
    }

    /// <summary>
    /// Each single quote is replaced, so a document passed through here cannot contain an
    /// apostrophe as text.
    /// </summary>
    private static string Quote(string text) => text.Replace('\'', '"');
}

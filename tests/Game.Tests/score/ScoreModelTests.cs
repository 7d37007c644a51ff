/*
 * Checks how JSON values arrive in the fields of the score model. Each row of Cases holds a small
 * document, a probe that picks one value out of the model, and the value expected; one test runs
 * them all. Two more tests cover the empty score and the independence of models read from the same
 * text.
 */
using Fretline.Game.Score;
using Newtonsoft.Json.Linq;

namespace Fretline.Tests.Score;

public class ScoreModelTests
{
    /// <summary>
    /// Leaves three braces open. A row adds the measure's own object and then three closing braces,
    /// so "{'bpm':120}" is followed by "}}}".
    /// </summary>
    private const string Measure1 = "{'score':{'measure':{'1':";

    // (document, what to look at in the model, the value expected there); single quotes stand for double quotes.
    public static TheoryData<string, Func<ScoreJson, object?>, object?> Cases => new()
    {
        { Measure1 + "{'bpm':120}}}}", m => m.score!.Measure!["1"].Bpm, 120L },
        { Measure1 + "{'bpm':'120'}}}}", m => m.score!.Measure!["1"].Bpm, 120L },
        { Measure1 + "{'bpm':'-7'}}}}", m => m.score!.Measure!["1"].Bpm, -7L },
        { Measure1 + "{'bpm':null}}}}", m => m.score!.Measure!["1"].Bpm, null },
        { Measure1 + "{'Bpm':'96'}}}}", m => m.score!.Measure!["1"].Bpm, 96L },
        { Measure1 + "{'notes':[]}}}}", m => m.score!.Measure!["1"].Notes!.Length, 0 },
        { Measure1 + "{'notes':null}}}}", m => m.score!.Measure!["1"].Notes, null },
        { Measure1 + "{'notes':['3',4]}}}}", m => string.Join(",", m.score!.Measure!["1"].Notes!), "3,4" },
        { Measure1 + "{'notes':['-12','0012']}}}}", m => string.Join(",", m.score!.Measure!["1"].Notes!), "-12,12" },
        { "{'score':{'note':{'1':{'type':'16th'}}}}", m => m.score!.Note!["1"].Type, TypeEnum.Eighth },
        { "{'score':{'note':{'1':{'type':'whole'}}}}", m => m.score!.Note!["1"].Type, TypeEnum.Whole },
        { "{'score':{'note':{'1':{'time':0.5}}}}", m => m.score!.Note!["1"].Time, 0.5 },
        { "{'score':{'note':{'1':{'time':3}}}}", m => m.score!.Note!["1"].Time, 3.0 },
        { "{'score':{'note':{'1':{'isRepeatMode':true}}}}", m => m.score!.Note!["1"].isRepeatMode, true },
        { "{'score':{'leftHand':{'1':{'fingering':'m'}}}}", m => m.score!.LeftHand!["1"].Fingering, Fingering.M },
        { "{'score':{'leftHand':{'1':{'fingering':'m'}}}}", m => m.score!.LeftHand!["1"].Fingering.ToString(), "M" },
        { "{'score':{'leftHand':{'1':{'bar':null}}}}", m => m.score!.LeftHand!["1"].Bar, null },
        { "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07Z'}}}}", m => m.score!.LeftHand!["1"].Bar!.Type, JTokenType.String },
        { "{'score':{'leftHand':{'1':{'bar':'2021-03-04T05:06:07Z'}}}}", m => (string?)m.score!.LeftHand!["1"].Bar, "2021-03-04T05:06:07Z" },
        { "{'score':{'leftHand':{'1':{'pitch':{'5':'A#2'},'fret':1,'string':5}}}}", m => m.score!.LeftHand!["1"].Pitch!["5"], "A#2" },
        { "{'score':{'leftHand':{'1':{'pitch':{'5':'A#2'},'fret':1,'string':5}}}}", m => m.score!.LeftHand!["1"].Fret, 1L },
        { "{'score':{'rightHand':{'1':{'STRING':3}}}}", m => m.score!.RightHand!["1"].String, 3L },
        { "{'score':{'measure':{'1':{},'012':{}}}}", m => string.Join(",", m.score!.Measure!.Keys), "1,012" },
    };

    /// <summary>
    /// The probes return object, so expected values are given in the field's own type, 120L for a
    /// long. The rows pin that numbers may be quoted, that names match in any letter case ('STRING'
    /// fills String), and that null stays null while [] gives an empty array. Measure keys stay
    /// text, so '1' and '012' are kept as written, whereas the note reference '0012' becomes the
    /// number 12. A date-like string must stay a string, which Json.NET would by default turn into
    /// a date token.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsValuesIntoTheirFields(string document, Func<ScoreJson, object?> probe, object? expected)
    {
        // Quotes are swapped throughout the document, so a row cannot hold an apostrophe as data.
        var model = ScoreJson.FromJson(document.Replace('\'', '"'));

        Assert.Equal(expected, probe(model!));
    }

    [Fact]
    public void AnEmptyScoreHasEveryFieldEmpty()
    {
        var score = ScoreJson.FromJson("{\"score\":{}}")!.score!;

        // Goes through the properties by reflection, so a property added later is checked as well.
        // It must be able to be null: a plain number or bool would count as filled. Collecting
        // names makes a failure say which ones.
        var filled = typeof(Fretline.Game.Score.Score).GetProperties().Where(p => p.GetValue(score) != null).Select(p => p.Name);
        Assert.Empty(filled);
    }

    [Fact]
    public void TwoReadsShareNothing()
    {
        const string document = "{\"score\":{\"timeline\":[\"1\"],\"measure\":{\"1\":{\"notes\":[\"1\"]}}}}";
        var first = ScoreJson.FromJson(document)!;
        var second = ScoreJson.FromJson(document)!;

        // One change is inside an array and one replaces a field of a nested object, so sharing at
        // either depth would show in the second model.
        first.score!.Timeline![0] = 9;
        first.score.Measure!["1"].Notes = null;

        // Comparing with the source text works because this document is already in the form ToJson
        // writes: compact, with references in quotes and absent fields left out.
        Assert.Equal(document, second.ToJson());
    }
}

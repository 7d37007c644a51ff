/*
 * Tests ScoreJson.ToJson on models changed or built in code, which can hold values that have no
 * JSON form. One theory reads a valid score, applies a change from the Unwritable table and
 * expects the write to fail with an exact message. The other test builds a model from initialisers
 * and compares the whole text.
 */
using Fretline.Game.Score;
using Newtonsoft.Json;

namespace Fretline.Tests.Score;

public class ScoreWriteTests
{
    // (a change to a score that otherwise writes fine, the error message of the write).
    public static TheoryData<Action<ScoreJson>, string> Unwritable => new()
    {
        { m => m.score!.Note!["1"].Type = (TypeEnum)7, "Cannot marshal type TypeEnum" },
        { m => m.score!.RhythmNote = new() { ["1"] = new RhythmNote { Type = (TypeEnum)(-1) } }, "Cannot marshal type TypeEnum" },
        { m => m.score!.LeftHand!["1"].Fingering = (Fingering)4, "Cannot marshal type Fingering" },
        { m => m.score!.Note!["1"].Time = double.NaN, "Cannot write NaN as a JSON number." },
        { m => m.score!.Note!["1"].Time = double.PositiveInfinity, "Cannot write Infinity as a JSON number." },
    };

    /// <summary>
    /// Discovery enumeration is off because the rows hold delegates, which xUnit cannot serialise
    /// to list them as separate cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unwritable), DisableDiscoveryEnumeration = true)]
    public void AValueWithNoWrittenFormFailsTheWholeWrite(Action<ScoreJson> change, string message)
    {
        // The changes index note "1" and left hand "1" directly, so this score must contain both.
        var model = ScoreJson.FromJson("{\"score\":{\"note\":{\"1\":{\"time\":1,\"type\":\"half\"}},\"leftHand\":{\"1\":{\"fingering\":\"i\"}}}}")!;
        change(model);

        var error = Assert.IsType<JsonSerializationException>(Record.Exception(() => model.ToJson()));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AModelBuiltInCodeIsWrittenInFieldOrder()
    {
        // Members are set in another order than they are written: Note precedes Timeline here and
        // follows it in the output.
        var model = new ScoreJson
        {
            score = new()
            {
                Note = new() { ["2"] = new Note { isRepeatMode = true, RightHand = [1], Time = 0.25, Type = TypeEnum.Quarter } },
                Timeline = [1, -2],
                LeftHand = new() { ["1"] = new LeftHand { String = 6, Fret = 0, Fingering = Fingering.C, Pitch = new() { ["6"] = "E2" } } },
            },
        };

        // Members left unset are missing from the text, except bar, but fret 0 is written: zero
        // does not count as unset.
        Assert.Equal(
            "{\"score\":{\"timeline\":[\"1\",\"-2\"],\"note\":{\"2\":{\"time\":0.25,\"type\":\"quarter\",\"rightHand\":[\"1\"],\"isRepeatMode\":true}}," +
            "\"leftHand\":{\"1\":{\"pitch\":{\"6\":\"E2\"},\"fingering\":\"c\",\"fret\":0,\"string\":6,\"bar\":null}}}}",
            model.ToJson());
    }
}

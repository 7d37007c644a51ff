/*
 * Damages two built-in songs at random and checks that the score reader either yields a usable
 * model or throws a JsonException. Each round passes a text from Mutate to ScoreJson.FromJson; a
 * failure is judged by its one-line wording, a success by writing the model and reading it again.
 * The seeded generator repeats the same damage on each run, so a failing round can be reproduced.
 */
using Fretline.Game.Board;
using System.Text;
using Fretline.Game.Score;
using Newtonsoft.Json;

namespace Fretline.Tests.Score;

public class ScoreMutationTests
{
    private static readonly string[] Pieces =
        [",", ":", "[", "]", "{", "}", "\"", "\\", "null", "true", "-", "0", "1.5", "1e999", "\"x\"", "\"-3\"", "\"16th\"", "\"m\"", "{}", "[]", "\"1\":", " ", "\u00e9", "\t"];

    [Theory]
    [InlineData(BuiltInSongs.SevenNationArmy12, 1)]
    [InlineData(BuiltInSongs.FF7, 2)]
    public void BrokenDocumentsGiveAWholeModelOrAReaderErrorNeverACrash(string song, int seed)
    {
        var original = BuiltInSongs.Text(song)!;
        var random = new Random(seed);
        var read = 0;

        for (var i = 0; i < 800; i++)
        {
            var text = Mutate(original, random);
            ScoreJson? model;
            try
            {
                // Only JsonException is caught below, so any other exception escapes and fails the
                // test.
                model = ScoreJson.FromJson(text);
            }
            catch (JsonException e)
            {
                Assert.DoesNotMatch(@"System\.|Fretline\.|Int64|type '", ScoreError.OneLine(e));
                // The same text as bytes fails too: both ways in share one reader.
                Assert.IsAssignableFrom<JsonException>(Record.Exception(() => ScoreJson.FromJson(Encoding.UTF8.GetBytes(text))));
                continue;
            }

            read++;
            if (model == null)
                continue;
            var written = model.ToJson();
            Assert.Equal(written, ScoreJson.FromJson(written)!.ToJson());
            Assert.Equal(written, ScoreJson.FromJson(Encoding.UTF8.GetBytes(text))!.ToJson());
            // The result is discarded: links may well be broken by now, and the call only has to
            // return without throwing.
            _ = model.BrokenLinks(LowerFretPossition.Frets);
        }

        // Both outcomes must occur within the 800 rounds, or one branch of the loop would go
        // untested.
        Assert.InRange(read, 1, 799);
    }

    private static string Mutate(string text, Random random)
    {
        var builder = new StringBuilder(text);
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            var at = random.Next(builder.Length);
            switch (random.Next(3))
            {
                case 0:
                    // Cuts one to five characters, clamped at the end of the text: with 2
                    // characters left, a draw of 5 removes 2.
                    builder.Remove(at, Math.Min(random.Next(1, 6), builder.Length - at));
                    break;
                case 1:
                    builder.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                default:
                    builder[at] = Pieces[random.Next(Pieces.Length)][0];
                    break;
            }
        }
        return builder.ToString();
    }
}

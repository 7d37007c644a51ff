using System.Globalization;
using System.Text;

namespace Fretline.Bench;

/// <summary>A made-up song dense enough to keep hundreds of markers on the screen: chords of six notes, three fretted and three open strings.</summary>
internal static class DenseSong
{
    /// <summary>The document: a count-in, then <paramref name="measures"/> measures of <paramref name="chords"/> chords each, at 60 bpm in 4/4.</summary>
    public static string Text(int measures, int chords)
    {
        var notes = new StringBuilder();
        var ids = new StringBuilder();
        var id = 0;
        var beats = (4.0 / chords).ToString("R", CultureInfo.InvariantCulture);
        for (var c = 0; c < chords; c++)
        {
            for (var s = 1; s <= 6; s++)
            {
                id++;
                // Notes of one chord share a place: every one but the last takes no time.
                var time = s == 6 ? beats : "0";
                var hands = s <= 3 ? $"\"leftHand\":[\"{s}\"],\"rightHand\":[]" : $"\"leftHand\":[],\"rightHand\":[\"{s}\"]";
                notes.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}\"{id}\":{{\"time\":{time},{hands}}}");
                ids.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}\"{id}\"");
            }
        }
        var timeline = string.Join(",", Enumerable.Repeat("\"2\"", measures).Prepend("\"1\""));
        return "{\"score\":{\"infos\":{\"title\":\"Dense\"},\"timeline\":[" + timeline + "]," +
            "\"measure\":{\"1\":{\"bpm\":\"60\",\"beat\":\"4\",\"notes\":[]},\"2\":{\"notes\":[" + ids + "]}}," +
            "\"note\":{" + notes + "}," +
            "\"rightHand\":{\"4\":{\"string\":4},\"5\":{\"string\":5},\"6\":{\"string\":6}}," +
            "\"leftHand\":{\"1\":{\"pitch\":{\"1\":\"G4\"},\"fingering\":\"i\",\"fret\":3,\"string\":1},\"2\":{\"pitch\":{\"2\":\"D4\"},\"fingering\":\"c\",\"fret\":3,\"string\":2}," +
            "\"3\":{\"pitch\":{\"3\":\"A3\"},\"fingering\":\"m\",\"fret\":2,\"string\":3}}}}";
    }
}

/*
 * Checks how long file names are shortened for display. FileBrowserCaptions.For takes all the
 * names shown together, because where a name is cut depends on what sets it apart from the others,
 * and returns the captions in the same order.
 */
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class FileBrowserCaptionsTests
{
    /// <summary>
    /// 71 characters, shown alone and so cut the plain way: the first 36, an ellipsis and the last
    /// 19, 56 in all. The take 01 and 02 pair with "of the second set" differs before its last 19
    /// characters, so there the start shrinks to 14 and the end grows to 37 to keep the number.
    /// </summary>
    private const string Long = "a rather long name for a song file that someone saved, version one.json";

    // (names shown together, separated by "|"; their captions, likewise).
    [Theory]
    [InlineData("song.json|other.json", "song.json|other.json")]
    [InlineData(Long, "a rather long name for a song file t…d, version one.json")]
    [InlineData(
        "Evening session, the whole band, take 01 of the second set, mixed.json|Evening session, the whole band, take 02 of the second set, mixed.json",
        "Evening sessio…take 01 of the second set, mixed.json|Evening sessio…take 02 of the second set, mixed.json")]
    [InlineData(
        "Evening session, the whole band, the second set, take 01 and mixed.json|Evening session, the whole band, the second set, take 02 and mixed.json",
        "Evening session, the whole band, the…e 01 and mixed.json|Evening session, the whole band, the…e 02 and mixed.json")]
    public void Long_names_keep_their_start_their_end_and_what_tells_them_apart(string names, string captions) =>
        Assert.Equal(captions.Split('|'), FileBrowserCaptions.For(names.Split('|')));

    // Names that differ in two places far apart cannot keep both in one short caption: they are shown whole.
    [Fact]
    public void Names_that_still_read_alike_are_shown_whole()
    {
        // The first name differs from the second only in the first number, and from the third only
        // in the last.
        var names = new[]
        {
            "A-" + new string('x', 30) + "-1-" + new string('y', 30) + "-1.json",
            "A-" + new string('x', 30) + "-2-" + new string('y', 30) + "-1.json",
            "A-" + new string('x', 30) + "-1-" + new string('y', 30) + "-2.json",
        };
        var captions = FileBrowserCaptions.For(names);
        // A caption that lost either number would make two of the three equal and bring the count
        // down to 2.
        Assert.Equal(3, captions.Distinct().Count());
    }
}

/*
 * Checks the conversion between local paths and file: addresses in both directions. FromPath makes
 * a path absolute and escapes it; TryToPath undoes that, accepts a few other spellings, and
 * refuses with a reason whatever does not name a local file.
 */
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public class FileAddressTests
{
    /// <summary>
    /// Characters outside ASCII are escaped as their UTF-8 bytes, so 曲 becomes the three bytes
    /// %E6%9B%B2. Marks such as # and ? would end the path if left bare, and a bare % would read as
    /// the start of an escape.
    /// </summary>
    [Theory]
    [InlineData("/songs/plain-name_1.json", "file:///songs/plain-name_1.json")]
    [InlineData("/songs/my songs/Ёлка.json", "file:///songs/my%20songs/%D0%81%D0%BB%D0%BA%D0%B0.json")]
    [InlineData("/songs/Ünïcödé ß.json", "file:///songs/%C3%9Cn%C3%AFc%C3%B6d%C3%A9%20%C3%9F.json")]
    [InlineData("/songs/a#b%c?d+e&f;g.json", "file:///songs/a%23b%25c%3Fd%2Be%26f%3Bg.json")]
    [InlineData("/songs/曲.json", "file:///songs/%E6%9B%B2.json")]
    public void A_path_becomes_an_escaped_absolute_address_that_leads_back_to_it(string path, string address)
    {
        Assert.Equal(address, FileAddress.FromPath(path));
        Assert.True(FileAddress.TryToPath(address, out var back, out var error), error);
        Assert.Equal(path, back);
        // The address is one that other readers of file: addresses agree on.
        Assert.Equal(path, new Uri(address).LocalPath);
    }

    [Fact]
    public void A_relative_path_is_made_absolute_from_the_working_folder() =>
        Assert.Equal(FileAddress.FromPath(Path.Combine(Environment.CurrentDirectory, "song.json")), FileAddress.FromPath("song.json"));

    /// <summary>
    /// One slash, a scheme in capitals and the host localhost are all accepted. Escapes are decoded
    /// once only: 100%25 gives 100%.
    /// </summary>
    [Theory]
    [InlineData("file:/songs/a%20b.json", "/songs/a b.json")]
    [InlineData("FILE://localhost/songs/a.json", "/songs/a.json")]
    [InlineData("file:///songs/100%25.json", "/songs/100%.json")]
    public void Other_spellings_of_a_local_address_are_read(string address, string path)
    {
        Assert.True(FileAddress.TryToPath(address, out var back, out var error), error);
        Assert.Equal(path, back);
    }

    /// <summary>
    /// A host other than localhost counts as another machine. %00 looks harmless until decoded, so
    /// the check has to cover the decoded path.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/song.json", "not a file: address")]
    [InlineData("/songs/song.json", "not a file: address")]
    [InlineData("file://server/share/song.json", "another machine")]
    [InlineData("file:song.json", "not an absolute")]
    [InlineData("file:///songs/song.json#part", "query or a fragment")]
    [InlineData("file:///songs/so%00ng.json", "NUL")]
    public void Addresses_that_name_no_local_file_are_refused_with_the_reason(string address, string reason)
    {
        Assert.False(FileAddress.TryToPath(address, out _, out var error));
        // Only a telling part of the message is compared, so the wording around it can change
        // without breaking the test.
        Assert.Contains(reason, error);
    }
}

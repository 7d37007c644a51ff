using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public class FileAddressTests
{
    [Theory]
    [InlineData("/tmp/plain-name_1.json", "file:///tmp/plain-name_1.json")]
    [InlineData("/tmp/my songs/Ёлка.json", "file:///tmp/my%20songs/%D0%81%D0%BB%D0%BA%D0%B0.json")]
    [InlineData("/tmp/Ünïcödé ß.json", "file:///tmp/%C3%9Cn%C3%AFc%C3%B6d%C3%A9%20%C3%9F.json")]
    [InlineData("/tmp/a#b%c?d+e&f;g.json", "file:///tmp/a%23b%25c%3Fd%2Be%26f%3Bg.json")]
    [InlineData("/tmp/曲.json", "file:///tmp/%E6%9B%B2.json")]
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

    [Theory]
    [InlineData("file:/tmp/a%20b.json", "/tmp/a b.json")]
    [InlineData("FILE://localhost/tmp/a.json", "/tmp/a.json")]
    [InlineData("file:///tmp/100%25.json", "/tmp/100%.json")]
    public void Other_spellings_of_a_local_address_are_read(string address, string path)
    {
        Assert.True(FileAddress.TryToPath(address, out var back, out var error), error);
        Assert.Equal(path, back);
    }

    [Theory]
    [InlineData("https://example.org/song.json", "not a file: address")]
    [InlineData("/tmp/song.json", "not a file: address")]
    [InlineData("file://server/share/song.json", "another machine")]
    [InlineData("file:song.json", "not an absolute")]
    [InlineData("file:///tmp/song.json#part", "query or a fragment")]
    [InlineData("file:///tmp/so%00ng.json", "NUL")]
    public void Addresses_that_name_no_local_file_are_refused_with_the_reason(string address, string reason)
    {
        Assert.False(FileAddress.TryToPath(address, out _, out var error));
        Assert.Contains(reason, error);
    }
}

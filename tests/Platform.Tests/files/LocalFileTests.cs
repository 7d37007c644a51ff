using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class LocalFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData("/dev/zero", "there is nothing to read: the file is empty, or it is a device or a pipe rather than a file")]
    [InlineData("/dev/null", "there is nothing to read: the file is empty, or it is a device or a pipe rather than a file")]
    [InlineData("", "this is not a usable file name")]
    [InlineData("{folder}", "this is a folder, not a file")]
    [InlineData("{folder}/missing.json", "there is no such file")]
    [InlineData("{folder}/missing/deeper.json", "there is no such file")]
    [InlineData("{folder}/empty.json", "there is nothing to read: the file is empty, or it is a device or a pipe rather than a file")]
    public void What_cannot_be_read_is_refused_with_the_reason(string path, string reason)
    {
        path = path.Replace("{folder}", _folder, StringComparison.Ordinal);
        File.WriteAllBytes(Path.Combine(_folder, "empty.json"), []);

        var e = Assert.Throws<UnreadableFileException>(() => LocalFile.OpenRead(path));

        Assert.Equal(reason, e.Reason);
        Assert.Equal($"{path}: {reason}", e.Message);
    }

    [Fact]
    public async Task An_endless_pipe_or_a_link_to_it_is_refused_at_once_without_waiting_for_its_writer()
    {
        using var pipe = new EndlessPipe("endless.json");
        var open = Task.Run(() => Record.Exception(() => LocalFile.ReadAllBytes(pipe.Path, 1 << 20)));
        var failure = await open.WaitAsync(TimeSpan.FromSeconds(20));
        var e = Assert.IsType<UnreadableFileException>(failure);
        Assert.Contains("a device or a pipe", e.Reason, StringComparison.Ordinal);

        var link = Path.Combine(_folder, "link.json");
        File.CreateSymbolicLink(link, pipe.Path);
        failure = await Task.Run(() => Record.Exception(() => LocalFile.ReadAllBytes(link, 1 << 20))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("a device or a pipe", Assert.IsType<UnreadableFileException>(failure).Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_with_its_size_before_it_is_read()
    {
        var path = Path.Combine(_folder, "big.json");
        using (var file = File.Create(path))
            file.SetLength(65L << 20);

        var e = Assert.Throws<UnreadableFileException>(() => LocalFile.ReadAllBytes(path, 64L << 20));

        Assert.Equal("the file is 65 MB, more than the 64 MB it may have", e.Reason);
    }

    [Fact]
    public void A_file_within_the_limit_is_read_whole()
    {
        var path = Path.Combine(_folder, "small.json");
        File.WriteAllText(path, "{}");
        Assert.Equal("{}"u8.ToArray(), LocalFile.ReadAllBytes(path, 2));
    }

    [Theory]
    [InlineData(0, "0 bytes")]
    [InlineData(1023, "1023 bytes")]
    [InlineData(90_112, "88 KB")]
    [InlineData(1_288_490_189, "1.2 GB")]
    public void Sizes_are_given_in_the_units_people_use(long bytes, string text) => Assert.Equal(text, LocalFile.Size(bytes));
}

/*
 * Checks that text files load in the background through file addresses, and that every failure
 * tried here comes back as a reason in the result and not as an exception. Tests write a file into
 * a temporary folder, turn its path into an address with FileAddress.FromPath, start a load and
 * wait for it in Await. The last test builds TextLoad directly from prepared tasks to reach the
 * failed and cancelled states without a disk.
 */
using System.Text;
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class FileTextLoaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-loader-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Blocks until the load is done, for ten seconds at most, so a load that hangs fails with a
    /// message instead of stalling the run.
    /// </summary>
    private static TextLoadResult Await(TextLoad load)
    {
        Assert.True(SpinWait.SpinUntil(() => load.IsDone, TimeSpan.FromSeconds(10)), "the load did not finish");
        return load.Result;
    }

    private string Write(string relative, byte[] bytes) => FolderFiles.Write(_folder, relative, bytes);

    [Fact]
    public void A_file_in_a_folder_with_blanks_and_non_ASCII_letters_loads_through_its_escaped_address()
    {
        const string text = "{\"title\":\"Ёлочка – ü\"}\n";
        var path = Write(Path.Combine("my songs ß", "Ёлочка ü.json"), Encoding.UTF8.GetBytes(text));
        var address = FileAddress.FromPath(path);
        // Blanks and letters such as Ё must be escaped for the address to be plain ASCII; the load
        // then has to undo this to find the file.
        Assert.DoesNotContain(' ', address);
        Assert.True(address.All(char.IsAscii));
        var result = Await(new FileTextLoader().Load(address));
        Assert.Null(result.Error);
        Assert.Equal(text, result.Text);
    }

    // The loader reads as every text file of the game is read: the mark of UTF-8 is skipped, other encodings are refused.
    [Theory]
    [InlineData("utf8-bom", null)]
    [InlineData("utf16", "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8")]
    [InlineData("latin1", "the bytes at line 1, byte 14 are not UTF-8 text")]
    public void A_UTF8_mark_is_skipped_and_other_encodings_are_refused(string kind, string? reason)
    {
        // The Latin-1 case uses a shorter text, because that encoding has no Cyrillic letters. Its
        // é is the single byte E9 after 13 ASCII bytes, hence "byte 14" in the reason.
        const string text = "{\"title\":\"Ёлочка café\"}";
        byte[] bytes = kind switch
        {
            "utf16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "latin1" => Encoding.Latin1.GetBytes("{\"title\":\"café\"}"),
            _ => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
        };
        var path = Write(kind + ".json", bytes);
        var result = Await(new FileTextLoader().Load(FileAddress.FromPath(path)));
        // Exactly one of Text and Error is set: a reason of null means the text must come back
        // without its mark, otherwise the text is null.
        Assert.Equal(reason == null ? text : null, result.Text);
        Assert.Equal(reason == null ? null : $"{path}: {reason}", result.Error);
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("folder", "this is a folder")]
    [InlineData("empty", "the file is empty")]
    [InlineData("device", "it is a device, not a file")]
    [InlineData("too large", "the file is 2 KB, more than the 1 KB it may have")]
    [InlineData("web", "not a file: address")]
    public void What_cannot_be_read_comes_back_as_the_reason(string kind, string reason)
    {
        // Cases that need a file write it while the address is made. The 2048 bytes of "too large"
        // stand against a bound of 1024, which gives the 2 KB and 1 KB in the message.
        var address = kind switch
        {
            "missing" => FileAddress.FromPath(Path.Combine(_folder, "nothing here.json")),
            "folder" => FileAddress.FromPath(_folder),
            "empty" => FileAddress.FromPath(Write("empty.json", [])),
            "device" => FileAddress.FromPath("/dev/zero"),
            "too large" => FileAddress.FromPath(Write("big.json", new byte[2048])),
            _ => "https://example.org/song.json",
        };
        var result = Await(new FileTextLoader { MaxBytes = 1024 }.Load(address));
        Assert.Null(result.Text);
        // Looks for a part of the error only, since the full message can also name the path.
        Assert.Contains(reason, result.Error);
    }

    /// <summary>
    /// The bound is inclusive: 1024 bytes pass with MaxBytes at 1024.
    /// </summary>
    [Fact]
    public void A_file_of_exactly_the_bound_is_read() =>
        Assert.Equal(1024, Await(new FileTextLoader { MaxBytes = 1024 }.Load(FileAddress.FromPath(Write("exact.json", Enumerable.Repeat((byte)'x', 1024).ToArray())))).Text!.Length);

    [Fact]
    public void A_load_whose_task_fails_or_is_cancelled_gives_the_reason_and_cancel_reaches_the_token()
    {
        // Reading Result of a failed task gives the exception's message as the error instead of
        // throwing.
        var failing = new TextLoad(Task.FromException<TextLoadResult>(new IOException("disk gone")));
        Assert.Equal("disk gone", failing.Result.Error);
        var cancel = new CancellationTokenSource();
        var pending = new TaskCompletionSource<TextLoadResult>();
        // Ties the pending task to the token. Cancelling runs this callback before Cancel returns,
        // so IsDone can be checked straight afterwards without waiting.
        cancel.Token.Register(() => pending.TrySetCanceled());
        var load = new TextLoad(pending.Task, cancel);
        Assert.False(load.IsDone);
        load.Cancel();
        Assert.True(load.IsDone);
        Assert.Equal("the load was cancelled", load.Result.Error);
    }
}

/*
 * Checks which paths LocalFile agrees to read and the exact reason it gives for the others:
 * devices, folders, pipes, sockets, circular links, over-long names and files above a size limit.
 * The cases are made for real in a temporary folder and rely on Unix features such as /dev and
 * mkfifo. Tests in which an open could block run it on another task with a time limit, so a hang
 * shows up as a failure.
 */
using System.Net.Sockets;
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class LocalFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData("/dev/zero", "it is a device, not a file")]
    [InlineData("/dev/null", "it is a device, not a file")]
    [InlineData("", "this is not a usable file name")]
    [InlineData("{folder}/nul\0name.json", "this is not a usable file name")]
    [InlineData("{folder}", "this is a folder, not a file")]
    [InlineData("{folder}/missing.json", "there is no such file")]
    [InlineData("{folder}/missing/deeper.json", "there is no such file")]
    [InlineData("{folder}/empty.json", "the file is empty")]
    [InlineData("{folder}/empty.json/inside.json", "a part of its path is a file, not a folder")]
    [InlineData("{folder}/circle.json", "it is a link that leads round in a circle, or through too many links")]
    [InlineData("{folder}/socket.json", "it is a socket, or a device that is not there, not a file")]
    [InlineData("{folder}/to-device.json", "it is a device, not a file")]
    [InlineData("{folder}/{300 x}.json", "the name \"xxxxxxxxxxxxxxxxxxxx…\" is 305 bytes long, more than the 255 a file name may have")]
    public void What_cannot_be_read_is_refused_with_the_reason(string path, string reason)
    {
        // Attribute arguments must be constants, so the temporary folder and the 300 x's are
        // filled in here. With ".json" that name is 305 bytes long, and the reason quotes its
        // first 20 letters.
        path = path.Replace("{folder}", _folder, StringComparison.Ordinal).Replace("{300 x}", new string('x', 300), StringComparison.Ordinal);
        // The whole set is made for each row, though a row uses one entry at most.
        File.WriteAllBytes(Path.Combine(_folder, "empty.json"), []);
        // The two links point at each other, so following either never reaches a file. The first
        // can be made before its target exists.
        File.CreateSymbolicLink(Path.Combine(_folder, "circle.json"), Path.Combine(_folder, "round.json"));
        File.CreateSymbolicLink(Path.Combine(_folder, "round.json"), Path.Combine(_folder, "circle.json"));
        File.CreateSymbolicLink(Path.Combine(_folder, "to-device.json"), "/dev/zero");
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is what creates the socket's entry in the folder; it has to stay bound to
        // nothing else, as no one connects to it.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(_folder, "socket.json")));

        var e = Assert.Throws<UnreadableFileException>(() => LocalFile.OpenRead(path));

        Assert.Equal(reason, e.Reason);
        // Message is the path, a colon and the reason, while Reason leaves the path out for
        // callers that show it elsewhere.
        Assert.Equal($"{path}: {reason}", e.Message);
    }

    [Fact]
    public async Task An_endless_pipe_or_a_link_to_it_is_refused_at_once_without_waiting_for_its_writer()
    {
        using var pipe = new EndlessPipe("endless.json");
        // Opening a pipe normally waits for its other end, and an endless one would then never
        // finish reading. Running this on another task lets WaitAsync give up after 20 seconds.
        var open = Task.Run(() => Record.Exception(() => LocalFile.ReadAllBytes(pipe.Path, 1 << 20)));
        var failure = await open.WaitAsync(TimeSpan.FromSeconds(20));
        var e = Assert.IsType<UnreadableFileException>(failure);
        Assert.Equal("it is a pipe, not a file", e.Reason);

        var link = Path.Combine(_folder, "link.json");
        // The same pipe reached through a link must be refused too, so the check has to look at
        // the target and not at the link.
        File.CreateSymbolicLink(link, pipe.Path);
        failure = await Task.Run(() => Record.Exception(() => LocalFile.ReadAllBytes(link, 1 << 20))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("it is a pipe, not a file", Assert.IsType<UnreadableFileException>(failure).Reason);
    }

    // A name checked and then opened can lead somewhere else by the time it is opened: here a link
    // that flips between a song and a pipe that no one ever writes to. Every open ends, with the
    // song or with the pipe refused.
    [Fact]
    public async Task A_name_swapped_for_a_pipe_between_looking_and_opening_never_hangs_the_open()
    {
        var song = Path.Combine(_folder, "song.json");
        File.WriteAllText(song, "{}");
        var fifo = Path.Combine(_folder, "silent.fifo");
        // .NET has no call to make a named pipe, so the system's mkfifo does it, and the test
        // waits until the pipe exists.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
            await mkfifo.WaitForExitAsync();
        var name = Path.Combine(_folder, "swapped.json");
        File.CreateSymbolicLink(name, song);
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            var next = Path.Combine(_folder, "next.json");
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                // Even rounds point the link at the pipe, odd rounds at the song. The new link is
                // made under another name and moved over the old one, which replaces it in one
                // step, so the name is never missing and "there is no such file" is no valid
                // outcome.
                File.CreateSymbolicLink(next, i % 2 == 0 ? fifo : song);
                File.Move(next, name, overwrite: true);
            }
        });
        var outcomes = await Task.Run(() =>
        {
            var seen = new HashSet<string>();
            // Until both have been met: with other tests running beside it, the swapper may be slow to get its turns.
            for (var i = 0; i < 2000 || (i < 200000 && seen.Count < 2); i++)
            {
                try
                {
                    seen.Add(System.Text.Encoding.UTF8.GetString(LocalFile.ReadAllBytes(name, 1024)));
                }
                catch (UnreadableFileException e)
                {
                    seen.Add(e.Reason);
                }
            }
            return seen;
        }).WaitAsync(TimeSpan.FromSeconds(60));
        // The swapper loops until this is set, so awaiting it first would never end.
        stop.Cancel();
        await swapper;
        // A third outcome, such as an empty text or another reason, fails here. The next check
        // makes sure that the pipe was really met.
        Assert.Subset(new HashSet<string> { "{}", "it is a pipe, not a file" }, outcomes);
        Assert.Contains("it is a pipe, not a file", outcomes);
    }

    // Where the two sizes round to the same figure, the bytes are counted, so the excess shows.
    [Theory]
    [InlineData(65L << 20, "the file is 65 MB, more than the 64 MB it may have")]
    [InlineData((64L << 20) + 1, "the file is 67,108,865 bytes, more than the 67,108,864 (64 MB) it may have")]
    [InlineData((64L << 20) + 400_000, "the file is 67,508,864 bytes, more than the 67,108,864 (64 MB) it may have")]
    public void A_file_over_the_limit_is_refused_with_its_size_before_it_is_read(long length, string reason)
    {
        var path = Path.Combine(_folder, "big.json");
        // Sets the length without writing content, which makes a file of 64 MB or more quickly.
        using (var file = File.Create(path))
            file.SetLength(length);

        // The limit is 67,108,864 bytes. With 400,000 more the file is about 64.4 MB, which would
        // also read as "64 MB", so the reason switches to bytes; 65 MB differs already and stays
        // short.
        var e = Assert.Throws<UnreadableFileException>(() => LocalFile.ReadAllBytes(path, 64L << 20));

        Assert.Equal(reason, e.Reason);
    }

    [Fact]
    public void A_file_within_the_limit_is_read_whole()
    {
        var path = Path.Combine(_folder, "small.json");
        File.WriteAllText(path, "{}");
        // Two bytes against a limit of two: a file exactly at the limit is accepted.
        Assert.Equal("{}"u8.ToArray(), LocalFile.ReadAllBytes(path, 2));
    }

    /// <summary>
    /// Units step by 1024: 1023 is still bytes, 90,112 / 1024 is 88 KB, and 1,288,490,189 / 1024³
    /// is 1.2 GB.
    /// </summary>
    [Theory]
    [InlineData(0, "0 bytes")]
    [InlineData(1023, "1023 bytes")]
    [InlineData(90_112, "88 KB")]
    [InlineData(1_288_490_189, "1.2 GB")]
    public void Sizes_are_given_in_the_units_people_use(long bytes, string text) => Assert.Equal(text, LocalFile.Size(bytes));
}

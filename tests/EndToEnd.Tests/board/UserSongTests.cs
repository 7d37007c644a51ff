/*
 * Writes a score to a temporary file, opens it on the headless board through the command line and
 * reads the outcome from the log and the dumped screen text. A good score must reach its end with
 * no note hit; a broken one must still load the board and exit with 0, giving its reason in both
 * places.
 */
namespace Fretline.Tests.Board;

/// <summary>A player's own score file on the board: played to its end, or the reason it cannot be played shown where the song would be.</summary>
public sealed class UserSongTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-user-song-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Turns single quotes into double ones, so a score passed in cannot hold an apostrophe. The
    /// space in the file name also puts such a path to the test.
    /// </summary>
    private Fretline.Result Play(string text, int frames)
    {
        var path = Path.Combine(_folder, "my song.json");
        File.WriteAllText(path, text.Replace('\'', '"'));
        return Fretline.Run(["--headless", "--song", path, "--frames", $"{frames}", "--dump-text"]);
    }

    [Fact]
    public void A_song_file_given_on_the_command_line_plays_to_its_end()
    {
        // Three measures of four beats at 100 bpm last 7.2 s, well inside the 20 s that 1200
        // frames give.
        var result = Play(SongFixture.Linked, 1200);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
        Assert.Contains("3", result.Lines);
        Assert.Equal(4, DueSchedule.Read(result.Lines).Count);
        Assert.Equal((0, 4), DueSchedule.SongEnd(result.Lines));
        Assert.Contains("text: Song end: 0/4 notes hit (0%)", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are JSON cut short, a score without the measure "1" that holds the tempo, and a
    /// timeline naming a missing measure "9". Entries count from 0, so that one is entry 1. Log and
    /// screen may word the reason differently, and only the beginnings are compared.
    /// </summary>
    [Theory]
    [InlineData("{'score':{'timeline':['1'],", "This song cannot be read", "This song cannot be read")]
    [InlineData("{'score':{'timeline':['1'],'measure':{'2':{'notes':[]}}}}", "This song has no tempo", "This song has no tempo")]
    [InlineData("{'score':{'timeline':['1','9'],'measure':{'1':{'bpm':'100','beat':'4','notes':[]}}}}", "The song breaks off here: timeline entry 1", "This song breaks off early")]
    public void A_broken_song_says_why_on_the_board_and_in_the_log(string text, string logged, string shown)
    {
        var result = Play(text, 240);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Scene loaded: Board (3)", result.Lines);
        Assert.Contains(result.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains(result.Lines, l => l.StartsWith("text: " + shown, StringComparison.Ordinal));
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

using Xunit.Abstractions;

namespace Fretline.Tests.Board;

/// <summary>One run of the board on the built-in song with nobody playing: its log gives the song's own schedule.</summary>
public sealed class SilentBoardRun
{
    /// <summary>Frames enough for the built-in song to end.</summary>
    public const int Frames = 4800;

    public SilentBoardRun() => Result = Fretline.Run(["--headless", "--scene", "board", "--frames", $"{Frames}", "--dump-text"]);

    internal Fretline.Result Result { get; }
}

public sealed class BoardSongTests(SilentBoardRun silent, ITestOutputHelper output) : IClassFixture<SilentBoardRun>, IDisposable
{
    private const string StartCaption = "Press and start tuning pitches!";
    private const int ClickFrame = 2;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-board-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_built_in_song_plays_to_its_end_without_an_exception()
    {
        var result = silent.Result;
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Lines;
        Assert.Contains("Scene loaded: Board (3)", lines);
        var end = DueSchedule.SongEnd(lines);
        Assert.NotNull(end);
        var due = DueSchedule.Read(lines);
        Assert.Equal(due.Count, end.Value.Notes);
        Assert.Equal(0, end.Value.Hits);
        Assert.Contains(lines, l => l == $"text: Song end: 0/{due.Count} notes hit (0%)");
        Assert.Contains("text: Rising Arpeggios  ·  72 bpm", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0.9, 1.0)]
    [InlineData(1, 0.0, 0.0)]
    public void A_recording_of_the_song_played_in_time_is_credited_only_at_the_right_pitch(int semitones, double least, double most)
    {
        var due = DueSchedule.Read(silent.Result.Lines);
        Assert.True(due.Count > 100, $"the song has only {due.Count} notes");
        var wav = PlayedRiff.Write(Path.Combine(_folder, "riff.wav"), due, recordingStart: ClickFrame / 60.0, lead: 0.25, semitones);
        var result = Fretline.Run(["--headless", "--scene", "board", "--frames", $"{SilentBoardRun.Frames}",
            "--mic-file", wav, "--click", $"{StartCaption}@{ClickFrame}", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        var end = DueSchedule.SongEnd(result.Lines);
        Assert.NotNull(end);
        Assert.Equal(due.Count, end.Value.Notes);
        var share = end.Value.Hits / (double)end.Value.Notes;
        output.WriteLine($"{semitones} semitones: {end.Value.Hits}/{end.Value.Notes} notes credited");
        Assert.True(share >= least && share <= most, $"{end.Value.Hits} of {end.Value.Notes} notes credited a {semitones} semitone shift");
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

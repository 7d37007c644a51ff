using Xunit.Abstractions;

namespace Fretline.Tests.Board;

/// <summary>The built-in songs played on the board with nobody playing: their logs give each song's own schedule.</summary>
public sealed class SilentBoardRuns
{
    /// <summary>Frames enough for either built-in song to end.</summary>
    public const int Frames = 4800;

    public const string StartCaption = "Press and start tuning pitches!";

    public SilentBoardRuns()
    {
        foreach (var song in Songs.Keys)
            Results[song] = Fretline.Run([.. Start(song), "--frames", $"{Frames}", "--dump-text"]);
    }

    /// <summary>How each song reaches the board, the frame from which the listen button can be pressed, and its offset in seconds from the board's load.</summary>
    public static Dictionary<string, (string[] Start, int ListenFrame, double ListenOffset)> Songs { get; } = new()
    {
        // The Songs scene loads the board at the end of the frame that presses "Play" or "Training".
        ["FF7"] = (["--headless", "--scene", "songs", "--click", "Play@3"], 8, 4 / 60.0),
        ["Seven_Nation_Army_12"] = (["--headless", "--scene", "songs", "--click", "Training@3"], 8, 4 / 60.0),
    };

    internal Dictionary<string, Fretline.Result> Results { get; } = [];

    public static string[] Start(string song) => Songs[song].Start;
}

public sealed class BoardSongTests(SilentBoardRuns silent, ITestOutputHelper output) : IClassFixture<SilentBoardRuns>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-board-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("FF7", 129, "Rising Arpeggios  ·  72 bpm")]
    [InlineData("Seven_Nation_Army_12", 43, "Seven Nation Army  ·  120 bpm")]
    public void A_built_in_song_plays_to_its_end_without_an_exception(string song, int notes, string caption)
    {
        var result = silent.Results[song];
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Lines;
        Assert.Contains("Scene loaded: Board (3)", lines);
        var end = DueSchedule.SongEnd(lines);
        Assert.NotNull(end);
        Assert.Equal((0, notes), end.Value);
        Assert.Equal(notes, DueSchedule.Read(lines).Count);
        Assert.Contains($"text: Song end: 0/{notes} notes hit (0%)", lines);
        Assert.Contains($"text: {caption}", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    // The board counts the player in over one measure ("4 3 2 1", big, with a click) and the first note reaches the
    // line right after it: at most a measure and 2 s after the board opens (its "Due:" line comes 0.4 s before that).
    [Theory]
    [InlineData("FF7", 4 * 60 / 72.0)]
    [InlineData("Seven_Nation_Army_12", 4 * 60 / 120.0)]
    public void The_first_note_comes_after_a_count_in_of_one_measure(string song, double measure)
    {
        var first = DueSchedule.Read(silent.Results[song].Lines)[0];
        Assert.InRange(first.Seconds, measure - 0.6, measure + 2);
        var beat = measure / 4;
        foreach (var (at, shown) in new[] { (0.3, "4"), (1.3, "3"), (2.3, "2"), (3.3, "1") })
        {
            var frames = 4 + (int)(at * beat * 60);
            var result = Fretline.Run([.. SilentBoardRuns.Start(song), "--frames", $"{frames}", "--dump-text"]);
            Assert.Contains($"text: {shown}", result.Lines);
            Assert.Contains("text: Click: on", result.Lines);
        }
    }

    // Each string keeps one clip and plays it at the fret's pitch: the note the board sounds is the note its marker
    // shows, for every note of the song, open strings and fretted ones alike.
    [Theory]
    [InlineData("FF7")]
    [InlineData("Seven_Nation_Army_12")]
    public void Every_note_the_board_sounds_is_the_note_its_marker_shows(string song)
    {
        var lines = silent.Results[song].Lines;
        var due = DueSchedule.Read(lines);
        var sounded = DueSchedule.Sounded(lines);
        Assert.Equal(due.Count, sounded.Count);
        Assert.Equal(due.Select(static d => (d.Pitch, d.String, d.Fret)), sounded);
        Assert.Contains(sounded, static s => s.Fret > 0);
    }

    // A player made from the song's own schedule, plucking each note soon after its marker entered the
    // window, in tune or a little sharp, in a quiet room or over hiss; a semitone off, no note is the one due.
    [Theory]
    [InlineData("FF7", 0, 0.25, 0f, 0.9, 1.0)]
    [InlineData("FF7", 1, 0.25, 0f, 0.0, 0.0)]
    [InlineData("FF7", -1, 0.25, 0f, 0.0, 0.0)]
    [InlineData("FF7", 0.3, 0.45, 0f, 0.9, 1.0)]
    [InlineData("FF7", 0, 0.1, 0.02f, 0.9, 1.0)]
    [InlineData("FF7", 1, 0.1, 0.02f, 0.0, 0.0)]
    [InlineData("Seven_Nation_Army_12", 0, 0.25, 0f, 0.9, 1.0)]
    [InlineData("Seven_Nation_Army_12", 1, 0.25, 0f, 0.0, 0.0)]
    public void A_recording_of_the_song_played_in_time_is_credited_only_at_the_right_pitch(string song, double semitones, double lead, float noise, double least, double most)
    {
        var due = DueSchedule.Read(silent.Results[song].Lines);
        Assert.NotEmpty(due);
        var (start, listenFrame, listenOffset) = SilentBoardRuns.Songs[song];
        var wav = PlayedRiff.Write(Path.Combine(_folder, "riff.wav"), due, listenOffset, lead, semitones, noise);
        var result = Fretline.Run([.. start, "--frames", $"{SilentBoardRuns.Frames}",
            "--mic-file", wav, "--click", $"{SilentBoardRuns.StartCaption}@{listenFrame}", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains($"Click \"{SilentBoardRuns.StartCaption}\"", result.Lines);
        var end = DueSchedule.SongEnd(result.Lines);
        Assert.NotNull(end);
        Assert.Equal(due.Count, end.Value.Notes);
        var share = end.Value.Hits / (double)end.Value.Notes;
        output.WriteLine($"{song}, {semitones} semitones, {lead} s after due, noise {noise}: {end.Value.Hits}/{end.Value.Notes} notes credited");
        Assert.True(share >= least && share <= most, $"{end.Value.Hits} of {end.Value.Notes} notes credited at a {semitones} semitone shift");
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

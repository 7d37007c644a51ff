using System.Globalization;
using System.Text.RegularExpressions;
using Fretline.Tests.Board;
using Xunit.Abstractions;

namespace Fretline.Tests.Practice;

// Notes played a known time after their markers cross the fret line, through the real game: each "Hit:" line says
// how many ms late it was, the notes are classed late, and a kept input offset is taken off.
public sealed partial class TimingTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 2000;

    // A marker enters the window one unit before the line, 0.4 s at the board's 2.5 units a second; its "Due:" line
    // is written in the frame that finds it there, a frame and a half after it entered on average.
    private const double DueToLine = 0.4 - 1.5 / 60;

    // The board loads at the end of frame 3; listening starts with the click in frame 8, after that frame's audio, so
    // the recording begins five frames after the board loaded.
    private const double RecordingStart = 5 / 60.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-timing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(60, 0, "late", 60)]
    [InlineData(60, 60, "on time", 0)]
    [InlineData(0, 0, "on time", 0)]
    public void Notes_played_late_are_classed_late_by_their_delay_less_the_input_offset(int lateMs, int offsetMs, string shown, int expectedMs)
    {
        var due = DueSchedule.Read(Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}"]).Lines);
        var wav = PlayedRiff.Write(Path.Combine(_folder, "late.wav"), due, RecordingStart, DueToLine + lateMs / 1000.0);
        var config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"inputOffsetMs\": {offsetMs}}}");
        var result = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--mic-file", wav, "--config-dir", config, "--click", $"{PlayedRiff.ListenCaption}@8", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        var hits = result.Lines.Select(static l => HitLine().Match(l)).Where(static m => m.Success).ToList();
        var ms = hits.Select(static m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        output.WriteLine($"{lateMs} ms late, offset {offsetMs}: {hits.Count} hits, ms {string.Join(" ", ms)}");
        Assert.True(hits.Count >= 0.9 * due.Count, $"{hits.Count} of {due.Count} notes hit");
        var median = ms.Order().ElementAt(ms.Count / 2);
        Assert.InRange(median, expectedMs - 15, expectedMs + 15);
        var late = ms.Count(static m => m > 40);
        var onTime = ms.Count(static m => m is >= -40 and <= 40);
        Assert.True((shown == "late" ? late : onTime) >= 0.9 * ms.Count, $"{late} late, {onTime} on time of {ms.Count}");
        // Every note within 90 ms keeps the streak going.
        Assert.Contains($"text: Accuracy {PercentOf(hits.Count, due.Count)} % · Streak {hits.Count}", result.Lines);
    }

    private static int PercentOf(int hits, int notes) => (int)Math.Round(100.0 * hits / notes);

    [GeneratedRegex(@"^Hit: (\S+ \(string \d+, fret \d+\) due [0-9.]+ s), ([+-]?\d+) ms$")]
    private static partial Regex HitLine();
}

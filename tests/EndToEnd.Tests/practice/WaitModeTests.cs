using System.Globalization;
using Fretline.Tests.Board;

namespace Fretline.Tests.Practice;

// Wait mode through the real game: a player who stops for 2 s before the riff's second note, an E3 like the first.
public sealed class WaitModeTests : IDisposable
{
    private const int Frames = 2200;
    private const double RecordingStart = 5 / 60.0;
    private const double Pause = 2;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-wait-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_board_waits_at_a_note_played_2_s_late_credits_it_and_goes_on_behind_it()
    {
        var due = DueSchedule.Read(Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}"]).Lines);
        Assert.Equal(due[0].Pitch, due[1].Pitch);
        // Every note from the second on comes 2 s later than the board would bring it; the first rings on meanwhile.
        var played = due.Select((d, k) => k >= 1 ? d with { Seconds = d.Seconds + Pause } : d).ToList();
        var wav = PlayedRiff.Write(Path.Combine(_folder, "pause.wav"), played, RecordingStart, 0.4 - 1.5 / 60 + 0.03);
        var result = Fretline.Run([.. PlayedRiff.Start, "--frames", $"{Frames}", "--wait", "--mic-file", wav, "--click", $"{PlayedRiff.ListenCaption}@8", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Lines;
        var second = $"{due[1].Pitch} (string {due[1].String}, fret {due[1].Fret})";
        Assert.Equal($"Waiting: {second}", lines.First(static l => l.StartsWith("Waiting: ", StringComparison.Ordinal)));
        var waited = DueSchedule.Read(lines);
        Assert.Equal(due.Count, waited.Count);
        // The note waited for is credited as the player plays it, some 2 s after it reached the line.
        var hit = Assert.Single(lines, l => l.StartsWith($"Hit: {second} due {waited[1].Seconds.ToString("F2", CultureInfo.InvariantCulture)} s, ", StringComparison.Ordinal));
        var ms = int.Parse(hit[(hit.LastIndexOf(", ", StringComparison.Ordinal) + 2)..^3], CultureInfo.InvariantCulture);
        Assert.InRange(ms, 1900, 2300);
        // The notes behind it came due that much later, and the player, playing on, is credited for them.
        Assert.InRange(waited[5].Seconds - due[5].Seconds, Pause, Pause + 0.3);
        var end = DueSchedule.SongEnd(lines);
        Assert.NotNull(end);
        Assert.True(end.Value.Hits >= end.Value.Notes - 2, $"{end.Value.Hits} of {end.Value.Notes} credited");
        Assert.DoesNotContain(lines, static l => l.StartsWith("Missed: ", StringComparison.Ordinal));
    }
}

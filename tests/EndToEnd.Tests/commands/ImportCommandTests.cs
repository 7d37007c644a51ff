/*
 * Covers the import command's ways out: a score file with -o, JSON on standard output without it,
 * and plain text with --tracks and --list. Each test writes a fixture from TabFixtures, or bytes
 * damaged on purpose, into its own temporary folder and runs the command on that path. The first
 * test also hands the written score to check-song, so the two commands are held to the same
 * format. Failures must exit with 1 and name the file in the error.
 */
using Fretline.Game.Score;

namespace Fretline.Tests.Commands;

/// <summary>The <c>import</c> command run as a process, as a player or a script runs it.</summary>
public sealed class ImportCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("import").FullName;

    [Fact]
    public void TheScoreWrittenWithOIsASongTheBoardReads()
    {
        var tab = Write("riff.gp5", TabFixtures.All().Single(static f => f.Format == "gp5").Bytes);
        var score = Path.Combine(_folder, "riff.json");

        // The order matters: check-song reads the file that this import writes.
        var import = Fretline.Run(["import", tab, "-o", score]);
        var check = Fretline.Run(["check-song", score]);

        // With -o the command must stay silent on both streams, as the score goes to the file
        // alone.
        Assert.Equal((0, "", ""), (import.ExitCode, import.Output, import.Error));
        Assert.Equal(0, check.ExitCode);
        Assert.Equal("ok: Riff, 2 measures, 7 notes, 120 bpm", check.Lines[0]);
        // The chord's first note is written with no length, as chords are, and that is no fault.
        Assert.Empty(check.Lines[1..]);
    }

    [Fact]
    public void WithoutOTheScoreGoesToStandardOutput()
    {
        var tab = Write("riff.mxl", TabFixtures.All().Single(static f => f.Format == "mxl").Bytes);

        var result = Fretline.Run(["import", tab]);

        Assert.Equal(0, result.ExitCode);
        // The whole of standard output is parsed as JSON, so any extra message printed there could
        // break this.
        var score = ScoreJson.FromJson(result.Output)!.score!;
        Assert.Equal("Riff", score.Infos!.Title);
        Assert.Equal("Tests", score.Infos.Artist);
    }

    [Fact]
    public void TracksAndListPrintOneLineEach()
    {
        var tab = Write("riff.gp", TabFixtures.All().Single(static f => f.Format == "gp").Bytes);

        var result = Fretline.Run(["import", tab, "--tracks", "--list"]);

        Assert.Equal(0, result.ExitCode);
        // The track line comes first, then one line per note with start, string, fret, pitch
        // number and length. Strings count from the highest: string 3 is G3, pitch 55, and fret 2
        // makes it 57. The two notes at 0.5000 sound together and are listed by string number.
        Assert.Equal(
        [
            "0\tGuitar\t6 strings\tE4 B3 G3 D3 A2 E2\t4 notes",
            "0.0000\t5\t0\t45\t0.5000",
            "0.5000\t3\t2\t57\t0.5000",
            "0.5000\t4\t2\t52\t0.5000",
            "1.0000\t2\t1\t60\t1.0000",
        ], result.Lines);
    }

    // (file name, what is done to the fixture, words of the one error line).
    [Theory]
    [InlineData("cut.gp5", "cut", "the file ends too early")]
    [InlineData("noise.gpx", "noise", "container")]
    [InlineData("bomb.gp", "bomb", "expands past 64 MB")]
    [InlineData("long.mid", "long track", "chunk 1 claims")]
    [InlineData("empty.gp4", "empty", "the file is empty")]
    [InlineData("text.gp3", "text", "not a Guitar Pro, MusicXML or MIDI file")]
    public void ADamagedFileIsOneErrorLineNamingItAndExitOne(string name, string damage, string words)
    {
        // Each arm makes bytes that fail at a different point. The noise follows a fixed formula,
        // so it is the same on each run. The bomb's one entry is 80 MB, above the 64 MB limit. The
        // long track's chunk declares far more bytes than follow it. The last arm catches "text".
        var path = Write(name, damage switch
        {
            "cut" => TabFixtures.All().Single(static f => f.Format == "gp5").Bytes[..300],
            "noise" => [.. "BCFS"u8, .. Enumerable.Range(0, 9000).Select(static i => (byte)(i * 7919 % 251))],
            "bomb" => TabFixtures.Zip(("Content/score.gpif", new byte[80 << 20])),
            "long track" => [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0, .. "MTrk"u8, 0x7F, 0xFF, 0xFF, 0xFF, 0x00, 0x90],
            "empty" => [],
            _ => "tab, not a file"u8.ToArray(),
        });

        var result = Fretline.Run(["import", path, "--list"]);

        Assert.Equal(1, result.ExitCode);
        // Nothing may reach standard output before the failure, or a script could take half a list
        // for a whole one.
        Assert.Equal("", result.Output);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {path}: ", line, StringComparison.Ordinal);
        Assert.Contains(words, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tracks count from 0 and this fixture has one, hence "0 to 0". The -1 case also shows that a
    /// value starting with a dash is read as the track number and not as another option.
    /// </summary>
    [Theory]
    [InlineData("5", "there is no track 5; the tracks are 0 to 0")]
    [InlineData("-1", "there is no track -1; the tracks are 0 to 0")]
    public void ATrackTheFileDoesNotHaveIsAnError(string track, string reason)
    {
        var tab = Write("riff.gp3", TabFixtures.All().Single(static f => f.Format == "gp3").Bytes);

        var result = Fretline.Run(["import", tab, "--track", track]);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal($"error: {tab}: {reason}", result.Error.Trim());
    }

    private string Write(string name, byte[] bytes) => FolderFiles.Write(_folder, name, bytes);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/*
 * Runs the game as a shell user would and checks its exit codes, messages, scene changes, help and
 * screenshots. Clicks are scripted as CAPTION@FRAME, and --dump-text prints the captions on screen
 * as "text: " lines that the tests search. Exit code 0 means a finished run, 1 a refused command
 * line or a click that found nothing, and 2 a window that could not be opened. Most cases are
 * headless; the screenshot test needs a real window and gets one under Xvfb.
 */
namespace Fretline.Tests.Shell;

public class ShellTests
{
    [Fact]
    public void Headless_frames_run_and_exit_cleanly()
    {
        var result = Fretline.Run(["--headless", "--frames", "120"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Scene loaded: Tuner (1)", result.Lines);
    }

    [Theory]
    [InlineData("tuner", "Songs ▶", "Scene loaded: Songs (2)")]
    [InlineData("lab", "Tuner ▶", "Scene loaded: Tuner (1)")]
    [InlineData("songs", "◀ Tuner", "Scene loaded: Tuner (1)")]
    public void A_click_on_a_navigation_button_loads_its_scene(string scene, string caption, string expected)
    {
        // The random name keeps the three cases, and test runs going on at the same time, from
        // writing to one log.
        var log = Path.Combine(Path.GetTempPath(), $"fretline-{Guid.NewGuid():N}.log");
        var result = Fretline.Run(["--headless", "--scene", scene, "--frames", "10", "--click", $"{caption}@5", "--log", log, "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = File.ReadAllLines(log);
        File.Delete(log);
        // The click comes at frame 5 of 10 and the scene load must be the log's last line, so
        // anything logged in the remaining frames fails the test too.
        Assert.Equal(expected, lines[^1]);
        Assert.Contains($"Click \"{caption}\"", lines);
        // Cuts the scene's name out of the expected line: in "Scene loaded: Songs (2)" the prefix
        // is 14 characters long and the next space is at 19, so [14..19] is "Songs" and the screen
        // must show "text: Songs".
        Assert.Contains("text: " + expected["Scene loaded: ".Length..expected.IndexOf(' ', "Scene loaded: ".Length)], result.Lines);
    }

    [Theory]
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene")]
    [InlineData(new[] { "--headless", "--click", "Play" }, "CAPTION@FRAME")]
    [InlineData(new[] { "--headless", "--mic-file", "/no/such.wav" }, "as a microphone")]
    [InlineData(new[] { "--headless", "--frames", "1", "--screenshot", "shot.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--headless", "--frames", "abc" }, "--frames wants a whole number of frames, not \"abc\"")]
    [InlineData(new[] { "--headless", "--frames", "1", "--log", "/tmp" }, "error: cannot write the log file /tmp: it is a folder; give a file's name")]
    [InlineData(new[] { "--headless", "--frames", "1", "--log", "/no/such/folder/x.log" }, "error: cannot write the log file /no/such/folder/x.log: the folder it would go in does not exist")]
    [InlineData(new[] { "--headless", "--frames", "1", "--config-dir", "" }, "error: --config-dir needs a folder")]
    [InlineData(new[] { "--headless", "--frames", "1", "--config-dir", " " }, "error: --config-dir needs a folder")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        // Several rows give --frames 1 so that a game that wrongly accepted the arguments would
        // stop after one frame instead of running on.
        var result = Fretline.Run(args);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(reason, result.Error);
        // Said in the player's words: no program types, no runtime's wording.
        Assert.DoesNotContain("System.", result.Error, StringComparison.Ordinal);
        // This is how .NET words a denied file access; the row that logs to /tmp, a folder, is the
        // kind that could let it through.
        Assert.DoesNotContain("Access to the path", result.Error, StringComparison.Ordinal);
    }

    // A script learns that its click went nowhere: the run goes on to its end, then says so and fails.
    [Theory]
    [InlineData("Nowhere@2", "error: --click \"Nowhere@2\": no control with that caption was on screen at frame 2")]
    [InlineData("Songs ▶@9", "error: --click \"Songs ▶@9\": the run ended at frame 5, before it")]
    [InlineData("Bad\u001b[2J@3", "error: --click \"Bad\\u001B[2J@3\": no control with that caption was on screen at frame 3")]
    public void A_click_that_finds_no_control_fails_the_run_and_says_so(string click, string message)
    {
        // The first click, at frame 1, is a good one and loads the Songs scene; only the second
        // misses. The run is 5 frames long, so a click set for frame 9 is never reached and gets
        // its own message.
        var result = Fretline.Run(["--headless", "--frames", "5", "--click", "Songs ▶@1", "--click", click, "--dump-text"]);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(message, result.Error.Trim());
        // These two lines show that the missed click stopped nothing: the earlier click took
        // effect and the final screen was still dumped.
        Assert.Contains("Scene loaded: Songs (2)", result.Lines);
        Assert.Contains("text: Open song file…", result.Lines);
    }

    // A word where a command would stand is refused even when a help option follows it, which would otherwise
    // answer with the general help and success; the known commands and the general help are unchanged.
    [Theory]
    [InlineData(new[] { "export", "--help" }, "export")]
    [InlineData(new[] { "export", "song.json" }, "export")]
    [InlineData(new[] { "frobnicate", "-h" }, "frobnicate")]
    [InlineData(new[] { "lab", "--headless", "--frames", "1" }, "lab")]
    public void An_unknown_command_is_named_and_exits_1(string[] args, string word)
    {
        var result = Fretline.Run(args);
        Assert.Equal(1, result.ExitCode);
        // The word must stand in quotes straight after the prefix, so an error about a later
        // argument, such as --help or song.json, does not pass.
        Assert.StartsWith($"error: unknown command \"{word}\"", result.Error, StringComparison.Ordinal);
        Assert.Contains("detect, check-song", result.Error);
        // Guards against the help text being printed along with the error.
        Assert.DoesNotContain("Description:", result.Output);
    }

    [Theory]
    [InlineData(new[] { "--help" }, "Fretline, a guitar trainer")]
    [InlineData(new[] { "detect", "--help" }, "detected pitch")]
    [InlineData(new[] { "check-song", "-h" }, "FILE.json")]
    [InlineData(new[] { "import", "--help" }, "--tracks")]
    public void Help_of_the_game_and_of_a_known_command_exits_0(string[] args, string expected)
    {
        var result = Fretline.Run(args);
        Assert.True(result.ExitCode == 0, result.Error);
        // Each expected text belongs to the help asked for, so general help given in answer to
        // "detect --help" would not pass.
        Assert.Contains(expected, result.Output);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_advice()
    {
        // The variable is set for the started game only, so the outcome does not depend on whether
        // the machine running the tests has a display.
        var result = Fretline.Run(["--frames", "1"], new Dictionary<string, string> { ["DISPLAY"] = "" });
        // The code differs from the 1 of a bad command line, so a script can tell a missing
        // display from a mistake in its arguments.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--headless", result.Error);
    }

    [WindowFact]
    public void Under_xvfb_the_window_writes_a_screenshot_of_the_last_frame()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"fretline-{Guid.NewGuid():N}.png");
        var result = Fretline.Run(["--frames", "30", "--screenshot", shot], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.Error);
        // The file is read whole before it is deleted, so a failing check below leaves no picture
        // behind.
        var bytes = File.ReadAllBytes(shot);
        File.Delete(shot);
        // A size limit and the first four bytes of the PNG signature show that a picture was
        // written; what it shows is not compared.
        Assert.True(bytes.Length > 1000);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }
}

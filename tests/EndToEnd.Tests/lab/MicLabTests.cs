/*
 * Drives the lab scene by starting the game with a WAV file in place of the microphone and clicks
 * set for given frames. Most tests run it headless and read the text printed by --dump-text. The
 * plot test runs with a window under Xvfb and counts pixels by colour in screenshots, using the
 * scene's own rectangles to know where to look. The remaining tests cover the idle scene and a
 * missing microphone.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fretline.Tests.Lab;

public partial class MicLabTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-lab-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The anchors and the single decimal make this match only a line that is wholly a frequency,
    /// such as "text: 440.0 Hz", and capture its number.
    /// </summary>
    [GeneratedRegex(@"^text: (\d+\.\d) Hz$")]
    private static partial Regex FrequencyText();

    // The lab run headless for some frames with a ringing A4 as the microphone and the clicks given; its output lines.
    private string[] RunWithA4(int frames, params string[] clicks)
    {
        var wav = Plucks.WriteRinging(Path.Combine(_folder, "a4.wav"), 440f, 3);
        // Each click turns into two arguments, so "Start recording@10" is passed as --click
        // followed by the caption and the frame.
        var result = Fretline.Run(["--headless", "--scene", "lab", "--frames", $"{frames}", "--mic-file", wav,
            .. clicks.SelectMany(static c => new[] { "--click", c }), "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        return result.Lines;
    }

    [Fact]
    public void A_recorded_A4_shows_its_frequency_in_the_analyser_and_its_note_in_the_demo()
    {
        // Recording starts first and the demo two frames later; the rest of the 100 frames give
        // both time to hear the note.
        var lines = RunWithA4(100, "Start recording@10", "Press and start singing!@12");
        Assert.Contains("Click \"Start recording\"", lines);
        Assert.Contains("Click \"Press and start singing!\"", lines);
        var shown = lines.Select(l => FrequencyText().Match(l)).Where(m => m.Success)
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        // Assert.All passes on an empty list, so this makes sure that some frequency was shown at
        // all.
        Assert.NotEmpty(shown);
        // The range holds 440 Hz but neither of its octaves, 220 and 880, and a readout still at
        // 0.0 fails too.
        Assert.All(shown, hz => Assert.InRange(hz, 400, 499));
        Assert.Contains("text: Note: A4", lines);
        // The button's caption changes once the demo runs, so this shows that the second click
        // took effect.
        Assert.Contains("text: Stop detecting notes", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void After_stop_the_readout_shows_no_level_and_no_frequency()
    {
        // The stop at frame 60 leaves 20 frames for the readout to clear before the run ends.
        var lines = RunWithA4(80, "Start recording@10", "Stop recording@60");
        Assert.Contains("Click \"Stop recording\"", lines);
        Assert.Contains("text: -∞ dB", lines);
        Assert.Contains("text: Not recording", lines);
        Assert.Contains("text: RMS 0.0000", lines);
        // The readout and the plot's peak label: only the readout's 0.0 Hz is left.
        Assert.Equal(["0.0"], lines.Select(l => FrequencyText().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value));
    }

    // The spectrum's edge is drawn in cyan, which nothing else on the plot is.
    private static int CurvePixels(PngImage shot)
    {
        // The area is in the scene's coordinates and is used directly as pixels, which needs a
        // screenshot at 1280 by 720.
        var area = Game.Scenes.MicLabScene.PlotArea;
        var count = 0;
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                var (r, g, b) = shot[x, y];
                // Cyan has green and blue both well above red. White and grey have all three
                // equal, so text and grid lines of those colours don't count.
                if (g - r > 50 && b - r > 50)
                    count++;
            }
        }
        return count;
    }

    // White caption pixels of the demo's button: inside it, and beside it up to the gap before its note label.
    private static (int Inside, int Outside) CaptionPixels(PngImage shot)
    {
        var button = Game.PitchInput.SampleUse.ButtonRect;
        int inside = 0, outside = 0;
        for (var y = (int)button.Y; y < (int)(button.Y + button.Height); y++)
        {
            // The scan reaches 14 pixels past each side of the button, so a caption that spills
            // over is seen.
            for (var x = (int)button.X - 14; x < (int)(button.X + button.Width) + 14; x++)
            {
                var (r, g, b) = shot[x, y];
                // The darkest channel decides: a pixel counts as white only if red, green and blue
                // are all at least 190.
                if (Math.Min(r, Math.Min(g, b)) < 190)
                    continue;
                // The outer 3 pixels on each side count as outside. For a button from x 100 to
                // 300, the scan covers 86 to 313 and inside is 103 to 296, so a caption touching
                // the edge already fails.
                if (x >= button.X + 3 && x < button.X + button.Width - 3)
                    inside++;
                else
                    outside++;
            }
        }
        return (inside, outside);
    }

    [WindowFact]
    public void The_plot_shows_the_spectrum_only_while_recording_and_the_demo_caption_stays_in_its_button()
    {
        var wav = Plucks.WriteRinging(Path.Combine(_folder, "a4.wav"), 440f, 3);
        // There is no --headless here, since a screenshot needs a drawn window; Xvfb supplies the
        // display for it.
        PngImage Shot(string name, params string[] clicks)
        {
            var path = Path.Combine(_folder, name);
            var result = Fretline.Run(["--scene", "lab", "--frames", "80", "--mic-file", wav, "--screenshot", path,
                .. clicks.SelectMany(static c => new[] { "--click", c })], underXvfb: true);
            Assert.True(result.ExitCode == 0, result.Error);
            return PngImage.Read(path);
        }

        var recording = Shot("recording.png", "Start recording@10");
        // Recording stops at frame 60 but the demo is left running, so one picture shows both an
        // empty plot and the demo's other caption.
        var stopped = Shot("stopped.png", "Start recording@10", $"{Game.PitchInput.SampleUse.StartCaption}@12", "Stop recording@60");
        Assert.Equal((1280, 720), (stopped.Width, stopped.Height));
        Assert.True(CurvePixels(recording) > 1000, $"{CurvePixels(recording)} pixels of the curve while recording");
        Assert.Equal(0, CurvePixels(stopped));

        // The demo's caption, "Press and start singing!" in the first and "Stop detecting notes" in the second, stays inside its button.
        foreach (var shot in new[] { recording, stopped })
        {
            var (inside, outside) = CaptionPixels(shot);
            // Without this, a button with no caption at all would pass the check for zero pixels
            // outside.
            Assert.True(inside > 100, $"{inside} caption pixels inside the button");
            Assert.Equal(0, outside);
        }
    }

    [Fact]
    public void Before_anything_is_pressed_the_lab_is_idle()
    {
        // A microphone is present and has sound, so the zeros below come from nothing being
        // pressed and not from a lack of input.
        var wav = Plucks.WriteRinging(Path.Combine(_folder, "a4.wav"), 440f, 1);
        var result = Fretline.Run(["--headless", "--scene", "lab", "--frames", "30", "--mic-file", wav, "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("text: Not recording", result.Lines);
        Assert.Contains("text: 0.0 Hz", result.Lines);
        Assert.Contains("text: -∞ dB", result.Lines);
        Assert.Contains("text: Note: -", result.Lines);
        Assert.Contains("text: Press and start singing!", result.Lines);
        Assert.Contains("text: Tuner ▶", result.Lines);
        Assert.Contains("Microphone detected!", result.Lines);
    }

    [Fact]
    public void Without_a_microphone_the_lab_says_so_and_recording_starts_nothing()
    {
        var result = Fretline.Run(["--headless", "--scene", "lab", "--frames", "30", "--mic", "no-such-device",
            "--click", "Start recording@5", "--click", "Press and start singing!@6", "--dump-text"]);
        // A missing microphone is reported on screen and in the log, but the game still ends
        // normally with 0.
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("[MicDecode] No microphone to record from.", result.Lines);
        Assert.Contains("text: No microphone found", result.Lines);
        // The demo's button was clicked at frame 6; its unchanged caption shows that nothing
        // started.
        Assert.Contains("text: Press and start singing!", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

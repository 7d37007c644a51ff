/*
 * Drives the tuner's reference pitch, tuning choice, cents readout and saved settings, reading
 * them back from the dumped screen text and from settings.json. Tune does a full listening run in
 * string mode and fails at once on a bad exit code or a logged exception; CentsShown then takes
 * the one cents reading from its lines. Tests that need no sound, or their own arguments, call
 * Fretline.Run directly. Runs within one test share ConfigDir, so a setting changed in one is
 * loaded by the next unless the folder is deleted between them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fretline.Tests.Tuner;

// The tuner's tools as a player uses them, run headless and read through what the screen shows.
public partial class TunerToolsTests : IDisposable
{
    private const string StartCaption = "Press and start tuning pitches!";
    private const string ModeCaption = "Free mode, needle off";
    /// <summary>
    /// The button shows the current tuning, so this caption can be clicked only while standard
    /// tuning is on; one click moves it to Drop D.
    /// </summary>
    private const string StandardCaption = "Tuning: Standard (E A D G B E)";
    /// <summary>
    /// Shown in place of a number when no string is matched; CentsLine does not match it.
    /// </summary>
    private const string NoReading = "-- cents";

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-tools-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Not created here: the game makes it when it first saves a setting, and a test that needs it
    /// earlier creates it itself.
    /// </summary>
    private string ConfigDir => Path.Combine(_folder, "config");

    // A listening tuner in string mode, with the extra clicks after the start.
    private Fretline.Result Tune(string wav, int frames, params string[] clicks)
    {
        // Needs more than 12 frames, or the mode click is never reached and the run fails.
        List<string> args = ["--headless", "--scene", "tuner", "--frames", $"{frames}", "--mic-file", wav, "--config-dir", ConfigDir, "--dump-text",
            "--click", $"{StartCaption}@10", "--click", $"{ModeCaption}@12"];
        // Each extra click carries its own frame, which decides when it happens. It may fall
        // before the start at frame 10, as the tuning click at frame 5 does.
        foreach (var click in clicks)
            args.AddRange(["--click", click]);
        var result = Fretline.Run(args);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        return result;
    }

    private static float CentsShown(Fretline.Result result)
    {
        // Single throws when there is no reading or more than one, so a screen showing "-- cents"
        // fails the test instead of passing as zero.
        var shown = result.Lines.Select(static l => CentsLine().Match(l)).Single(static m => m.Success);
        return float.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    // A4 = 440: the readout gives the recording's own detune; eight presses of "A4 +" (448 Hz) read the
    // same recording 31.2 cents lower.
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(-17f)]
    public void The_cents_readout_shows_the_detune_of_a_recorded_A_string_and_follows_the_reference_pitch(float detune)
    {
        // A shift of c cents multiplies the pitch by 2^(c/1200): 12 cents turn 110 Hz into about
        // 110.77 Hz, and -17 cents into about 108.93 Hz.
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "a2.wav"), 3, 110f * MathF.Pow(2, detune / 1200));

        var at440 = Tune(wav, 150);
        Assert.Contains("text: A4 = 440 Hz", at440.Lines);
        Assert.Contains("text: On string: A2", at440.Lines);
        Assert.InRange(CentsShown(at440), detune - 3, detune + 3);

        // One press per frame, from frame 20 to 27, after the tuner has begun to listen, so the
        // reference changes while a string is sounding.
        var presses = Enumerable.Range(20, 8).Select(static f => $"A4 +@{f}").ToArray();
        var at448 = Tune(wav, 150, presses);
        // Counts the presses in the log, so a lost or doubled one is told apart from a wrong step
        // size.
        Assert.Equal(8, at448.Lines.Count(static l => l == "Click \"A4 +\""));
        Assert.Contains("text: A4 = 448 Hz", at448.Lines);
        Assert.Contains("text: On string: A2", at448.Lines);
        // The string's target moves with the reference: 110 * 448 / 440 = 112 Hz.
        Assert.Contains(at448.Lines, static l => l.StartsWith("Tuning pitch: A2 Frequency: 112.000 Hz", StringComparison.Ordinal));
        // The raised reference makes the same sound read flatter by 1200 * log2(440 / 448), about
        // -31.2 cents; a recording 12 cents sharp should then read about -19.2.
        var expected = detune + 1200 * MathF.Log2(440f / 448f);
        Assert.InRange(CentsShown(at448), expected - 3, expected + 3);
    }

    [Fact]
    public void In_drop_D_an_open_low_D_is_matched_to_the_sixth_string()
    {
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "d2.wav"), 3, 73.416f);
        // The tuning is switched at frame 5, before listening starts, so the sound is matched
        // against Drop D from its first moment.
        var result = Tune(wav, 150, $"{StandardCaption}@5");
        Assert.Contains("text: Tuning: Drop D (D A D G B E)", result.Lines);
        Assert.Contains("text: On string: D2", result.Lines);
        Assert.Contains(result.Lines, static l => l.StartsWith("Tuning pitch: D2 Frequency: 73.416 Hz", StringComparison.Ordinal));
        Assert.InRange(CentsShown(result), -3, 3);

        // The choice was kept; back in standard tuning the same sound is the low E string a whole
        // tone flat.
        Assert.Contains("\"tuning\": \"Drop D\"", File.ReadAllText(Path.Combine(ConfigDir, "settings.json")));
        // Without this the next run would load the saved Drop D; with the folder gone it starts in
        // standard tuning.
        Directory.Delete(ConfigDir, recursive: true);
        var standard = Tune(wav, 150);
        Assert.Contains("text: On string: E2", standard.Lines);
        // D2 lies two semitones, 200 cents, under E2, and the readout may be 3 cents off either
        // way. The case also shows that a string's window reaches at least that far down.
        Assert.InRange(CentsShown(standard), -203, -197);
    }

    // Before any string has matched, a sound outside every window names no tuning pitch (rather than E1).
    [Theory]
    [InlineData(400f, "G4")]
    [InlineData(65.406f, "C2")]
    public void A_sound_outside_every_window_leaves_the_tuning_pitch_undefined(float hz, string note)
    {
        // 400 Hz is about 335 cents above the high E string and 65.406 Hz is 400 cents below the
        // low one, both too far for a match.
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "out.wav"), 3, hz);
        var result = Tune(wav, 150);
        // The note itself must still be recognised; otherwise the empty tuning pitch below could
        // simply mean that nothing was heard.
        Assert.Contains($"BasicUsage.GamePitch = (BasicUsage.Note)hz = {note}", result.Lines);
        Assert.Contains("text: On string: none", result.Lines);
        Assert.Contains(result.Lines, static l => l.StartsWith("Tuning pitch:  Frequency: 0.000 Hz", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Lines, static l => l.Contains("Tuning pitch: E1", StringComparison.Ordinal));
        Assert.Contains($"text: {NoReading}", result.Lines);
    }

    [Fact]
    public void The_reference_pitch_and_the_tuning_are_kept_for_the_next_run()
    {
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "a2.wav"), 1);
        // Two presses take A4 from 440 to 442. Tune fails if a click finds no control, so the last
        // one also checks that the input button names the file being played.
        Tune(wav, 30, "A4 +@3", "A4 +@4", $"{StandardCaption}@5", "Input: File: a2.wav@6");
        var file = File.ReadAllText(Path.Combine(ConfigDir, "settings.json"));
        Assert.Contains("\"a4\": 442", file);
        Assert.Contains("\"tuning\": \"Drop D\"", file);

        // No clicks and no microphone file this time, so 442 Hz and Drop D can only come from the
        // saved settings.
        var next = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "5", "--config-dir", ConfigDir, "--dump-text"]);
        Assert.True(next.ExitCode == 0, next.Error);
        Assert.Contains("text: A4 = 442 Hz", next.Lines);
        Assert.Contains("text: Tuning: Drop D (D A D G B E)", next.Lines);
        // The sixth string's label must have changed too, not just the caption of the tuning
        // button.
        Assert.Contains("text: D2", next.Lines);
    }

    [Fact]
    public void Without_config_dir_the_settings_go_under_XDG_CONFIG_HOME()
    {
        var home = Path.Combine(_folder, "xdg");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = home };
        // The caption holds the minus sign U+2212, not a hyphen; a hyphen would match no control
        // and the run would fail. One press gives 439.
        var first = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "5", "--click", "A4 \u2212@2"], environment);
        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains("\"a4\": 439", File.ReadAllText(Path.Combine(home, "fretline", "settings.json")));
    }

    // The first change keeps what the damaged file held beside the new one, and the log says where.
    [Theory]
    [InlineData("{\"a4\": 442, \"tuning\": \"Drop D\"", "is damaged (it is not valid JSON at line 1, byte 31)")]
    [InlineData("\u0000\u0001binary", "cannot read")]
    public void A_damaged_settings_file_is_reported_the_tuner_starts_on_its_defaults_and_the_first_change_keeps_the_file_aside(string text, string problem)
    {
        Directory.CreateDirectory(ConfigDir);
        var path = Path.Combine(ConfigDir, "settings.json");
        File.WriteAllText(path, text);
        // This run changes no setting, so it may report the damage but must leave the file exactly
        // as it was.
        var shown = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "5", "--config-dir", ConfigDir, "--dump-text"]);
        Assert.True(shown.ExitCode == 0, shown.Error);
        // The two problems are worded differently: an unreadable file is named after "cannot
        // read", with details in brackets that are not checked. In the other row the text is 30
        // bytes long and lacks its closing brace, so the error is at byte 31, just past the end.
        Assert.Contains(shown.Lines, l => l.StartsWith(problem == "cannot read" ? $"Settings: cannot read {path} (" : $"Settings: {path} {problem}", StringComparison.Ordinal));
        Assert.Contains("text: A4 = 440 Hz", shown.Lines);
        Assert.Contains($"text: {StandardCaption}", shown.Lines);
        Assert.Equal(text, File.ReadAllText(path));

        // One press from the default 440 gives 441. Had the 442 in the damaged text been used, the
        // new file would hold 443.
        var changed = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "5", "--config-dir", ConfigDir, "--click", "A4 +@2"]);

        Assert.True(changed.ExitCode == 0, changed.Error);
        Assert.Contains($"Settings: {path} could not be used, so it is kept as {path}.bad and new settings are written in its place", changed.Lines);
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
        Assert.Contains("\"a4\": 441", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void With_an_unwritable_settings_folder_the_tuner_runs_and_says_the_settings_are_not_kept()
    {
        // A plain file stands where the settings folder's parent should be, so the folder cannot
        // be created, whatever rights the user running the tests has.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var wav = PluckedA2.WriteWav(Path.Combine(_folder, "a2.wav"), 3);
        var result = Fretline.Run(["--headless", "--scene", "tuner", "--frames", "150", "--mic-file", wav, "--config-dir", Path.Combine(blocker, "config"),
            "--click", $"{StartCaption}@10", "--click", $"{ModeCaption}@12", "--click", "A4 +@20", "--click", "A4 +@21", "--dump-text"]);
        Assert.True(result.ExitCode == 0, result.Error);
        // Two settings are changed but the message may come only once, so Single is used and not
        // Contains.
        Assert.Single(result.Lines, static l => l.StartsWith("Settings: cannot write ", StringComparison.Ordinal));
        Assert.Contains("text: A4 = 442 Hz", result.Lines);
        Assert.Contains("text: On string: A2", result.Lines);
        // With A4 at 442 the 110 Hz string reads 1200 * log2(440 / 442), about -7.9 cents, give or
        // take 3.
        Assert.InRange(CentsShown(result), -10.9f, -4.9f);
    }

    /// <summary>
    /// Wants exactly one decimal, with the sign optional, so a reading of zero may come with or
    /// without one.
    /// </summary>
    [GeneratedRegex(@"^text: ([+-]?\d+\.\d) cents$")]
    private static partial Regex CentsLine();
}

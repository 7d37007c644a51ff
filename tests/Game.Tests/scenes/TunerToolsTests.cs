/*
 * Drives the tuner scene through a headless host: presses controls by caption, steps the engine,
 * then checks the visible texts, the scene's components, the settings and the log. Open builds a
 * host and must come before anything that reads Host, Tuner or Texts; Press queues a click and
 * runs the frame that handles it; Reopen loads the scene again inside the same host. Settings, log
 * capture and object lookup are reached through static members, so the constructor points them at
 * a fresh temporary folder and Dispose undoes that after each test.
 */
using Fretline.Game.PitchInput;
using Fretline.Game.Scenes;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Detector;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Scenes;

// The tuner scene's tools as a player uses them: by pressing the controls with these captions.
public sealed class TunerToolsTests : IDisposable
{
    private const string Raise = "A4 +";
    /// <summary>
    /// The minus is U+2212, not the keyboard hyphen. A click is matched by caption, so this must
    /// equal the button's text character for character.
    /// </summary>
    private const string Lower = "A4 \u2212";
    private const string Play = "Play \u25B6";

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-tools-").FullName;
    private readonly LogCapture _log;
    /// <summary>
    /// Null until Open runs, and also when a test fails before that, which is why Dispose uses a
    /// null check while Host does not.
    /// </summary>
    private HeadlessHost? _host;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every one.
    /// The capture starts before the settings folder is chosen, so that lines logged from then on
    /// are seen.
    /// </summary>
    public TunerToolsTests()
    {
        BasicUsage.ResetState();
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        TunerSettings.Use(_folder, microphoneGiven: false);
    }

    private HeadlessHost Host => _host!;

    /// <summary>
    /// Looked up afresh on each use, so after Reopen it finds the component of the new scene rather
    /// than one held from the old.
    /// </summary>
    private NoteFreqency Tuner => GameObject.FindObjectOfType<NoteFreqency>()!;

    private IEnumerable<string> Texts => Host.Engine.VisibleTexts();

    /// <summary>
    /// The host goes first, while its settings folder and log capture still stand. The settings are
    /// pointed away from the folder before it is deleted.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        TunerSettings.Use(null, microphoneGiven: false);
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_reference_pitch_buttons_step_by_1_hz_between_415_and_466_and_the_choice_is_kept()
    {
        Open();
        Assert.Contains("A4 = 440 Hz", Texts);
        Press(Raise, 8);
        Assert.Contains("A4 = 448 Hz", Texts);
        Assert.Equal(448, Tuner.ReferencePitch);
        Assert.Equal(448f, GameObject.FindObjectOfType<PitchDetection>()!.ReferencePitch);
        Assert.Equal(448, TunerSettings.Load(_folder).ReferencePitch);

        // From 448 it takes 33 presses to reach 415; the other 7 land on a button that is no
        // longer interactable and must change nothing.
        Press(Lower, 40);
        Assert.Contains("A4 = 415 Hz", Texts);
        var lower = GameObject.Find("LowerA4")!.GetComponent<Button>()!;
        Assert.False(lower.Interactable);
        // 415 to 466 is 51 steps, so 9 presses are spare and test the upper stop in the same way.
        Press(Raise, 60);
        Assert.Contains("A4 = 466 Hz", Texts);
        Assert.False(GameObject.Find("RaiseA4")!.GetComponent<Button>()!.Interactable);
        Assert.True(lower.Interactable);

        // A new run of the scene starts where the player left it.
        Reopen();
        Assert.Contains("A4 = 466 Hz", Texts);
        Assert.Equal(466, Tuner.ReferencePitch);
    }

    [Fact]
    public void The_tuning_button_names_the_tuning_and_relabels_the_strings()
    {
        Open();
        Assert.Contains("Tuning: Standard (E A D G B E)", Texts);
        Assert.Equal(["E2", "A2", "D3", "G3", "B3", "E4"], StringNames());
        Press("Tuning: Standard (E A D G B E)");
        Assert.Contains("Tuning: Drop D (D A D G B E)", Texts);
        Assert.Equal(["D2", "A2", "D3", "G3", "B3", "E4"], StringNames());
        Press("Tuning: Drop D (D A D G B E)");
        // Each press advances one tuning, and the caption changes with it, so the next press has
        // to name the new caption. This third press goes on from Half-step down to DADGAD.
        Press("Tuning: Half-step down (D# G# C# F# A# D#)");
        Assert.Equal(["D2", "A2", "D3", "G3", "A3", "D4"], StringNames());

        Reopen();
        Assert.Contains("Tuning: DADGAD (D A D G A D)", Texts);
        Assert.Same(Tuning.Dadgad, Tuner.Tuning);
    }

    // A string name locks the tuner to that string (switching string mode on); the reference tone
    // is offered while locked; a second press releases it.
    [Fact]
    public void Pressing_a_string_name_locks_it_and_pressing_it_again_releases_it()
    {
        Open();
        Assert.DoesNotContain(Play, Texts);
        Press("A2");
        Assert.Equal("A2", Tuner.LockedString!.Value.Name);
        Assert.True(Tuner.isTuningString);
        Assert.True(Tuner.isStart);
        Assert.Contains("String mode, needle on", Texts);
        Assert.Contains(Play, Texts);
        Assert.Contains("On string: A2", Texts);
        Assert.True(GameObject.Find("LockGlow")!.GetComponent<Image>()!.Visible);

        // 82.407 Hz is the open E2. With A2 locked, the tuner must neither jump to the nearer
        // string nor show cents for a pitch this far off.
        PitchDetection.Publish(82.407f);
        Host.Step();
        Assert.Contains("On string: A2", Texts);
        Assert.Contains(CentsReadout.NoReadingCaption, Texts);
        // 1200 × log2(110.5 / 110) is about 7.85, shown as +7.9 cents.
        PitchDetection.Publish(110.5f);
        Host.Step();
        Assert.Contains("+7.9 cents", Texts);

        // Pressing another name moves the lock straight to it; only a press on the string already
        // locked releases it.
        Press("E2");
        Assert.Equal("E2", Tuner.LockedString!.Value.Name);
        Press("E2");
        Assert.Null(Tuner.LockedString);
        Assert.DoesNotContain(Play, Texts);
        Assert.False(GameObject.Find("LockGlow")!.GetComponent<Image>()!.Visible);
        // Releasing the lock leaves string mode on, although it was the lock that switched it on.
        Assert.Contains("String mode, needle on", Texts);
    }

    /// <summary>
    /// The expected pitch is the string's pitch at A4 = 440 times reference / 440. Eight steps up
    /// give 448, so A2 is 110 × 448 / 440 = 112 Hz; 25 down give 415, so D3 is 146.83 × 415 / 440 =
    /// 138.49 Hz.
    /// </summary>
    [Theory]
    [InlineData(0, "A2", 110f)]
    [InlineData(8, "A2", 112f)]
    [InlineData(8, "E4", 335.62f)]
    [InlineData(-25, "D3", 138.49f)]
    public void The_reference_tone_is_the_locked_string_at_the_reference_pitch(int steps, string name, float hz)
    {
        Open();
        // With 0 steps this picks Lower but presses it no times, leaving 440.
        Press(steps > 0 ? Raise : Lower, Math.Abs(steps));
        Press(name);
        Press(Play);
        var tone = GameObject.Find("ReferenceTone")!.GetComponent<AudioSource>()!;
        Assert.NotNull(tone.Clip);
        Assert.True(tone.IsPlaying);
        // The tolerance is 0.05 percent, a little under one cent, so a tone built from the wrong
        // reference pitch fails.
        Assert.Equal(hz, PitchOf(tone.Clip!), hz * 0.0005f);
        Assert.Contains(_log.Lines, l => l.StartsWith("Reference tone " + name, StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_unwritable_settings_folder_the_tools_still_work()
    {
        // A plain file stands where the parent folder should be, so no folder can be made beneath
        // it and saving fails whatever rights the test runs with.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        TunerSettings.Use(Path.Combine(blocker, "fretline"), microphoneGiven: false);
        Open();
        Press(Raise, 3);
        Press("Tuning: Standard (E A D G B E)");
        Assert.Contains("A4 = 443 Hz", Texts);
        Assert.Contains("Tuning: Drop D (D A D G B E)", Texts);
        // Four presses change the settings here, yet the failure may be reported only once.
        Assert.Single(_log.Lines, l => l.StartsWith("Settings: cannot write", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));

        // The settings of the run stay with the scene even though they could not be kept.
        Reopen();
        Assert.Contains("A4 = 443 Hz", Texts);
    }

    [Fact]
    public void A_damaged_settings_file_gives_the_defaults_and_says_so()
    {
        // The text breaks off before the tuning's value. The 448 ahead of the break must not be
        // taken over either: the scene shows 440. The file is written after the constructor has
        // called Use, so the settings have to be read later than that call.
        File.WriteAllText(Path.Combine(_folder, TunerSettings.FileName), "{\"a4\": 448, \"tuning\": ");
        Open();
        Assert.Contains("A4 = 440 Hz", Texts);
        Assert.Contains("Tuning: Standard (E A D G B E)", Texts);
        Assert.Contains(_log.Lines, l => l.StartsWith("Settings: ", StringComparison.Ordinal) && l.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kept_microphone_is_preferred_unless_the_command_line_chose_one()
    {
        TunerSettings.Current.Microphone = "Desk mic";
        Open();
        Assert.Equal("Desk mic", GameObject.FindObjectOfType<PitchDetection>()!.PreferredDevice);
        // Open does not dispose an earlier host, so the test does it, and clears the field so that
        // Dispose cannot do it a second time.
        Host.Dispose();
        _host = null;
        TunerSettings.Use(_folder, microphoneGiven: true);
        TunerSettings.Current.Microphone = "Desk mic";
        Open();
        Assert.Null(GameObject.FindObjectOfType<PitchDetection>()!.PreferredDevice);
    }

    // Every control and text of the screen lies inside it and clear of the others, with a string locked
    // so that "Play ▶" shows too (the title spans the top and stands apart).
    [Fact]
    public void The_controls_lie_on_the_screen_without_overlapping()
    {
        Open();
        Press("E4");
        var placed = GameObject.FindObjectsOfType<UiElement>()
            .Where(static e => e.Visible && !e.WorldSpace && e is Button or Slider or Label && e.GameObject.Name != "Title")
            .Where(static e => e is not Label label || (label.GetComponent<Button>() == null && label.Text.Length > 0))
            .ToList();
        Assert.Contains(placed, static e => e is Button b && b.Caption == Play);
        // Guards against a filter that finds too little, which would let the loops below pass
        // without comparing much.
        Assert.True(placed.Count >= 28, $"only {placed.Count} elements found");
        foreach (var e in placed)
        {
            Assert.True(e.Rect.X >= 0 && e.Rect.Y >= 0 && e.Rect.X + e.Rect.Width <= Screen.ReferenceWidth && e.Rect.Y + e.Rect.Height <= Screen.ReferenceHeight, e.GameObject.Name);
            foreach (var other in placed)
            {
                if (ReferenceEquals(e, other))
                    continue;
                // Two rectangles are apart if one ends before the other begins on either axis.
                // Edges that touch count as apart.
                var apart = e.Rect.X + e.Rect.Width <= other.Rect.X || other.Rect.X + other.Rect.Width <= e.Rect.X
                    || e.Rect.Y + e.Rect.Height <= other.Rect.Y || other.Rect.Y + other.Rect.Height <= e.Rect.Y;
                Assert.True(apart, $"{e.GameObject.Name} overlaps {other.GameObject.Name}");
            }
        }
    }

    private void Open()
    {
        _host = new HeadlessHost(BuildList.All);
        Host.Begin(BuildList.Tuner);
        Host.Step();
    }

    // The scene is built again, as on coming back from another scene; the settings of the run stay.
    private void Reopen()
    {
        SceneManager.LoadScene(BuildList.Tuner);
        Host.Step(2);
    }

    /// <summary>
    /// One frame per click, so a press is handled, and captions updated, before the next is queued.
    /// The caption must be the one on screen at that moment.
    /// </summary>
    private void Press(string caption, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Host.Engine.Input.ScriptedClicks.Add(caption);
            Host.Step();
        }
    }

    /// <summary>
    /// Gives the captions in the order of the children of "Strings", which the tests expect to run
    /// from the lowest string to the highest.
    /// </summary>
    private static List<string> StringNames() =>
        [.. GameObject.Find("Strings")!.Transform.Children.Select(static c => c.GameObject.GetComponent<Button>()).Where(static b => b != null).Select(static b => b!.Caption)];

    /// <summary>
    /// Measures a clip with the tuner's own detector: cuts the first half into segments of the
    /// length the detector works on and takes the median reading, so a few stray segments do not
    /// move the result. Segments without a pitch are skipped; if none has one, ElementAt throws and
    /// the test fails.
    /// </summary>
    private static float PitchOf(AudioClip clip)
    {
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var detector = new PitchDetector { SampleRate = clip.Frequency };
        var rate = clip.Frequency / PitchDetector.SegmentsPerSecond;
        var found = new List<float>();
        for (var at = 0; at + rate <= samples.Length / 2; at += rate)
        {
            detector.Analyse(samples.AsSpan(at, rate));
            if (detector.LastFrequency > 0)
                found.Add(detector.LastFrequency);
        }
        return found.Order().ElementAt(found.Count / 2);
    }
}

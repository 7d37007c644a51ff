/*
 * Lays out the Calibrate page and connects it to a Calibrator component, which is given everything
 * it needs to listen, click and report. Build makes the listening chain first, then the calibrator
 * and its click source, then the buttons that call the calibrator and the labels it writes to. The
 * calibrator has to exist before the row of cells, because its schedule says how many strikes
 * there are. No state is kept in this class.
 */
using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The Calibrate page: a click to play along with (or, in loopback, to hear come back), the delay of each strike as it is heard, and the input offset kept.</summary>
public static class CalibrateScene
{
    /// <summary>The way back to the Songs scene.</summary>
    public const string BackCaption = "◀ Songs";

    /// <summary>
    /// The margin on both sides: full-width rows are the reference width less twice this.
    /// </summary>
    private const float Left = 80;
    private const float CellGap = 8;

    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color Quiet = new(0.26f, 0.3f, 0.38f);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SceneKit.Title("Calibrate");
        SceneKit.Label("Subtitle", "The delay of your setup, from a strike to what the board hears, in ms", new RectF(0, 84, Screen.ReferenceWidth, 32), 20, TextAlign.Center).Color = Dim;

        var detector = ListeningChain.Build(ListeningSetup.From(TunerSettings.Current, TunerSettings.MicrophoneGiven));
        // The chain's start caption says why listening failed; the page says it in its own words.
        var reason = SceneKit.Label("MicrophoneState", "", default, 16);
        // The detector still gets a label to write to, but an inactive one, so its wording never
        // competes with the page's status line.
        reason.GameObject.SetActive(false);
        detector._startButtonText = reason;

        var calibrator = new GameObject("Calibrator").AddComponent<Calibrator>();
        calibrator.detector = detector;
        // The input source is looked up on the detector's own object, so this relies on the chain
        // having put an AudioSource there.
        calibrator.input = detector.GetComponent<AudioSource>();
        var click = new GameObject("Click").AddComponent<AudioSource>();
        // The click is made at the output rate, so its samples fit the rate they are played at.
        click.Clip = ClickSound.Clip(AudioSettings.OutputSampleRate);
        calibrator.click = click;

        // Buttons stand 20 apart: each 240 wide button is followed by the next 260 further on, at
        // Left, + 260, + 520 and + 780.
        SceneKit.Button(Calibrator.StartCaption, Calibrator.StartCaption, new RectF(Left, 140, 240, 60), calibrator.StartCalibration);
        var loopback = SceneKit.Button("Loopback", Calibrator.LoopbackOffCaption, new RectF(Left + 260, 140, 240, 60), calibrator.ToggleLoopback);
        loopback.Background = Quiet;
        // The calibrator gets the button's caption so that switching loopback can change the
        // wording on the button itself.
        calibrator.loopbackCaption = loopback.GetComponent<Label>();
        SceneKit.Button(Calibrator.TesterCaption, Calibrator.TesterCaption, new RectF(Left + 520, 140, 240, 60), calibrator.StartTester).Background = Quiet;
        SceneKit.Button(Calibrator.StopCaption, Calibrator.StopCaption, new RectF(Left + 780, 140, 200, 60), calibrator.Stop).Background = Quiet;

        calibrator.status = SceneKit.Label("Status", Calibrator.ReadyText, new RectF(Left, 226, Screen.ReferenceWidth - 2 * Left, 40), 24);
        // The cell count comes from the schedule, so a changed number of strikes reshapes the row
        // without edits here.
        calibrator.cells = Cells(calibrator.schedule.Strikes);
        calibrator.summary = SceneKit.Label("Summary", "", new RectF(Left, 410, Screen.ReferenceWidth - 2 * Left, 34), 22);
        calibrator.summary.Color = new Color(1f, 0.8f, 0.35f);
        calibrator.offset = SceneKit.Label("Offset", CalibrationText.Offset(0), new RectF(Left, 460, 600, 56), 40);
        SceneKit.Label("Loopback hint", "Loopback: turn the speakers up and hold the microphone to them; the board's own click is timed.",
            new RectF(Left, 540, Screen.ReferenceWidth - 2 * Left, 28), 17).Color = Dim;
        SceneKit.Label("Tester hint", "Tester: clicks round after round and shows each strike's delay, keeping nothing.",
            new RectF(Left, 570, Screen.ReferenceWidth - 2 * Left, 28), 17).Color = Dim;

        SceneKit.SceneButton(BackCaption, SceneKit.BackSlot, BuildList.Songs);
    }

    // A row of cells, one per strike, that show each strike's delay in ms as it is heard.
    private static Label[] Cells(int strikes)
    {
        // The gaps are taken off before dividing. In a row 1120 wide with 8 strikes, (1120 - 7 *
        // 8) / 8 = 133, and the last cell ends at 7 * 141 + 133 = 1120.
        var width = (Screen.ReferenceWidth - 2 * Left - (strikes - 1) * CellGap) / strikes;
        var cells = new Label[strikes];
        for (var k = 0; k < strikes; k++)
        {
            var rect = new RectF(Left + k * (width + CellGap), 290, width, 90);
            SceneKit.Card($"Strike {k + 1} cell", rect, 10);
            SceneKit.Label($"Strike {k + 1} number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new RectF(rect.X, rect.Y + 6, rect.Width, 20), 14, TextAlign.Center).Color = Dim;
            // Only the delay labels are returned, in strike order; the card and the number above
            // never change after this.
            cells[k] = SceneKit.Label($"Strike {k + 1}", CalibrationText.NotHeard, new RectF(rect.X, rect.Y + 36, rect.Width, 40), 24, TextAlign.Center);
        }
        return cells;
    }
}

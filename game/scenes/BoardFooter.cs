using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.SceneFlow;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>
/// The board's two rows of controls under the fretboard: the way back, restart, the count-in's click, the time
/// buttons and the speed on the first; the practice tools and the finger legend on the second.
/// </summary>
internal static class BoardFooter
{
    /// <summary>Top of the footer, in reference pixels.</summary>
    public const float Top = 622;

    /// <summary>The two rows' tops and their buttons' height, in reference pixels.</summary>
    public const float FirstRow = 628, SecondRow = 678, RowHeight = 38;

    /// <summary>Captions of the buttons to the Calibrate and Progress pages.</summary>
    public const string CalibrateCaption = "Calibrate", ProgressCaption = "Progress";

    private const float Font = 18;

    private static readonly Color Dim = new(0.55f, 0.58f, 0.66f);

    /// <summary>Builds the controls of a board whose spawner is <paramref name="creator"/>.</summary>
    public static void Build(NoteCreator creator, PitchDetection detector, NotesComparator comparator, PracticeSession session)
    {
        var back = SceneKit.Button("ToHome", BoardScene.BackCaption, new RectF(24, FirstRow, 170, RowHeight));
        back.GameObject.AddComponent<ToHome>();
        back.CaptionLabel!.FontSize = 22;
        var restart = Button("Restart", BoardScene.RestartCaption, new RectF(206, FirstRow, 110, RowHeight), null);
        restart.OnClick.AddListener(restart.GameObject.AddComponent<TrackStart>().TrackStartBtn);
        BuildCountIn(creator, new RectF(328, FirstRow, 120, RowHeight));

        var speed = new GameObject("SkipTime").AddComponent<SkipTime>();
        var marks = speed.GameObject.AddComponent<SpeedButtons>();
        marks.other = SceneKit.ButtonColor;
        marks.mark = new GameObject("SpeedMark").AddComponent<Shapes>();
        marks.pause = Button(BoardScene.PauseCaption, BoardScene.PauseCaption, new RectF(560, FirstRow, 100, RowHeight), speed.PauseBtn);
        marks.play = Button(BoardScene.PlayCaption, BoardScene.PlayCaption, new RectF(670, FirstRow, 100, RowHeight), speed.StopSkiptime);
        marks.doubleSpeed = Button(BoardScene.DoubleSpeedCaption, BoardScene.DoubleSpeedCaption, new RectF(780, FirstRow, 150, RowHeight), speed.StartSkiptime);

        var chosen = speed.GameObject.AddComponent<SpeedControl>();
        chosen.slower = Button("SpeedSlower", SpeedControl.SlowerCaption, new RectF(960, FirstRow, 92, RowHeight), chosen.Slower);
        chosen.label = SceneKit.Label("Speed", "", new RectF(1052, FirstRow, 112, RowHeight), 17, TextAlign.Center);
        chosen.faster = Button("SpeedFaster", SpeedControl.FasterCaption, new RectF(1164, FirstRow, 92, RowHeight), chosen.Faster);

        BoardLoopStrip.Build(creator, detector, session, 24, SecondRow, RowHeight);

        var wait = new GameObject("WaitMode").AddComponent<WaitMode>();
        wait.button = Button(WaitMode.Caption, WaitMode.Caption, new RectF(440, SecondRow, 120, RowHeight), wait.Toggle);
        comparator.waitMode = wait;
        var octaves = new GameObject("OctaveSwitch").AddComponent<OctaveSwitch>();
        octaves.button = Button(OctaveSwitch.Caption, OctaveSwitch.Caption, new RectF(570, SecondRow, 140, RowHeight), octaves.Toggle);

        Button(CalibrateCaption, CalibrateCaption, new RectF(720, SecondRow, 110, RowHeight), () => SceneManager.LoadScene(BuildList.Calibrate));
        Button(ProgressCaption, ProgressCaption, new RectF(840, SecondRow, 110, RowHeight), () => SceneManager.LoadScene(BuildList.Progress));

        var legend = SceneKit.Label("FingerLegend", Legend(), new RectF(990, SecondRow, 270, RowHeight), 13);
        legend.Color = Dim;
    }

    // The count-in's big beat numbers over the lanes, its click, and the button that turns the click off and on (kept in the settings).
    private static void BuildCountIn(NoteCreator creator, RectF button)
    {
        var count = creator.GameObject.AddComponent<CountIn>();
        count.creator = creator;
        // Just right of the fret line, where the lanes are still empty while the first notes come in.
        count.label = SceneKit.Label("CountIn", "", new RectF(200, 130, 260, 240), 190, TextAlign.Center);
        count.label.Color = new Color(1f, 0.85f, 0.4f, 0.55f);
        count.click = new GameObject("Click").AddComponent<AudioSource>();
        var settings = TunerSettings.Current;
        count.clickOn = settings.CountInClick;
        count.clickChanged = on =>
        {
            settings.CountInClick = on;
            settings.Save();
        };
        count.clickButton = Button("ClickButton", CountIn.ClickOnCaption, button, count.ToggleClick);
    }

    private static Button Button(string name, string caption, RectF rect, Action? onClick)
    {
        var button = SceneKit.Button(name, caption, rect, onClick);
        button.CaptionLabel!.FontSize = Font;
        return button;
    }

    private static string Legend()
    {
        string[] names = ["index", "middle", "ring", "little"];
        var parts = new string[names.Length];
        for (var k = 0; k < names.Length; k++)
        {
            var c = BoardPictures.FingerColors[k];
            parts[k] = $"<color=#{Hex(c.R)}{Hex(c.G)}{Hex(c.B)}>●</color> {names[k]}";
        }
        return string.Join("  ", parts);

        static string Hex(float v) => ((int)MathF.Round(v * 255)).ToString("x2", System.Globalization.CultureInfo.InvariantCulture);
    }
}

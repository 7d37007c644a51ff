/*
 * Builds the board's loop and practice-trainer controls once and hands them to the components that
 * run them. Build adds a LoopPanel to the note spawner's object, fills its fields with the buttons
 * and labels made here, and routes clicks back to its methods. The trainer switch and pass bars go
 * to the PracticeSession instead. Controls parented to the panel object belong to the strip; the
 * two footer buttons, the status text and the pass bars stay outside it.
 */
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The board's loop controls: "Loop" and "Loop off" in the footer, and the strip of measures and sections that "Loop" opens over the lanes.</summary>
internal static class BoardLoopStrip
{
    /// <summary>Measure cells on the strip at once: rows of <see cref="PerRow"/>.</summary>
    public const int Cells = 72, PerRow = 24;

    /// <summary>Section buttons on the strip.</summary>
    public const int Sections = 8;

    /// <summary>
    /// In reference pixels. Rows are placed by offsets from its top: measures from 48, sections at
    /// 182, trainer at 234 to 266, which leaves 34 free at the bottom.
    /// </summary>
    private static readonly RectF Area = new(24, 64, 1232, 300);

    /// <summary>Builds the controls in the footer's second row, from x = <paramref name="x"/> on; returns the panel, so more rows can be added to it.</summary>
    public static LoopPanel Build(NoteCreator creator, PitchDetection detector, PracticeSession session, float x, float y, float height)
    {
        var loop = creator.GameObject.AddComponent<LoopPanel>();
        loop.creator = creator;
        loop.detector = detector;
        Button(LoopPanel.LoopCaption, new RectF(x, y, 90, height), 18, loop.Toggle);
        loop.offButton = Button(LoopPanel.OffCaption, new RectF(x + 98, y, 100, height), 18, loop.Off);
        loop.status = SceneKit.Label("LoopStatus", "", new RectF(x + 206, y - 2, 200, 20), 13);
        loop.status.Color = new Color(1f, 0.8f, 0.45f);

        var panel = new GameObject("LoopPanel");
        var back = panel.AddComponent<Image>();
        back.Rect = Area;
        back.Color = new Color(0.05f, 0.06f, 0.09f, 0.95f);
        loop.panel = panel;
        loop.hint = SceneKit.Label("LoopHint", LoopPanel.ChooseText, new RectF(Area.X + 16, Area.Y + 8, 760, 30), 17, TextAlign.Left, panel);
        loop.earlier = Button(LoopPanel.EarlierCaption, new RectF(Area.X + Area.Width - 380, Area.Y + 8, 180, 30), 15, () => loop.Page(-1), panel);
        loop.later = Button(LoopPanel.LaterCaption, new RectF(Area.X + Area.Width - 192, Area.Y + 8, 180, 30), 15, () => loop.Page(+1), panel);
        loop.cells = new Button[Cells];
        for (var i = 0; i < Cells; i++)
        {
            // Each click handler needs its own copy: the loop variable is shared, so capturing it
            // would make every cell pass 72.
            var index = i;
            // Column is the remainder, row the quotient: i = 30 gives column 6, row 1, so x = 24 +
            // 16 + 300 = 340 and y = 64 + 48 + 42 = 154.
            var rect = new RectF(Area.X + 16 + i % PerRow * 50, Area.Y + 48 + i / PerRow * 42, 46, 36);
            loop.cells[i] = Button((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rect, 15, () => loop.Cell(index), panel, "Measure " + (i + 1));
        }
        SceneKit.Label("SectionsLabel", "Sections:", new RectF(Area.X + 16, Area.Y + 182, 100, 32), 15, TextAlign.Left, panel).Color = new Color(0.6f, 0.64f, 0.72f);
        loop.sections = new Button[Sections];
        for (var i = 0; i < Sections; i++)
        {
            var index = i;
            // The caption starts empty, so the object gets an explicit name.
            var section = Button("", new RectF(Area.X + 110 + i * 138, Area.Y + 182, 132, 32), 14, () => loop.Section(index), panel, "Section " + (i + 1));
            // Section names come from the song file: shown as written, never as markup.
            section.CaptionLabel!.Markup = false;
            loop.sections[i] = section;
        }
        var trainer = Button(PracticeSession.TrainerOffCaption, new RectF(Area.X + 16, Area.Y + 234, 150, 32), 15, session.ToggleTrainer, panel, "TrainerSwitch");
        session.trainerCaption = trainer.CaptionLabel;
        var plan = BoardLoop.Current.Plan;
        // The percentages are read once, while building; this text does not follow a later change
        // of plan.
        SceneKit.Label("TrainerPlan", $"With a loop on, the trainer starts at {plan.StartPercent} % and raises the speed {plan.StepPercent} % after each pass with {plan.PassPercent} % of the notes hit, up to {plan.TopPercent} %.",
            new RectF(Area.X + 180, Area.Y + 234, 1000, 32), 15, TextAlign.Left, panel).Color = new Color(0.6f, 0.64f, 0.72f);
        session.bars = session.GameObject.AddComponent<PassBars>();
        var shapes = new GameObject("PassBars").AddComponent<Shapes>();
        // Sits under the status label, which ends at y + 18; a height of 38 leaves the bars 18.
        shapes.Rect = new RectF(x + 206, y + 20, 200, height - 20);
        session.bars.bars = shapes;
        return loop;
    }

    private static Button Button(string caption, RectF rect, float font, Action onClick, GameObject? parent = null, string? name = null)
    {
        var button = SceneKit.Button(name ?? caption, caption, rect, onClick);
        // Without a parent the button stays at the scene's root, apart from the panel.
        button.GameObject.Transform.SetParent(parent?.Transform, keepWorldPosition: false);
        button.CaptionLabel!.FontSize = font;
        return button;
    }
}

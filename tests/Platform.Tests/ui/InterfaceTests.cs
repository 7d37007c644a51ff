/*
 * Checks the user interface from input to drawing: dropped files, rich text, sliders, buttons and
 * the text commands sent to the renderer. Most tests build controls in a TestWorld, write to the
 * engine's Input as a window would, and step frames so that the engine passes the input on.
 * Results are read from callbacks, control values, the log or the draw list. Both kinds of button
 * are covered: the Button component, and the immediate one that ImmediateButton draws and polls in
 * OnGUI.
 */
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Ui;

public class InterfaceTests
{
    private sealed class ImmediateButton : Behaviour
    {
        public int Clicks;

        protected internal override void OnGUI()
        {
            // The call both draws the button and reports whether it was clicked, so the count
            // rises inside the drawing pass.
            if (Gui.Button(new RectF(10, 10, 100, 40), "Go"))
                Clicks++;
        }
    }

    private sealed class DropTarget : Behaviour
    {
        public readonly List<string> Files = [];

        protected internal override void OnFileDropped(string path) => Files.Add(path);
    }

    [Fact]
    public void A_file_dropped_on_the_window_reaches_the_active_scene()
    {
        DropTarget target = null!;
        using var world = new TestWorld(() => target = new GameObject("D").AddComponent<DropTarget>());
        world.Engine.Input.DroppedFiles.Add("/songs/mine.json");
        // The second frame shows that a drop is delivered once and not repeated.
        world.Step(2);
        Assert.Equal(["/songs/mine.json"], target.Files);
        Assert.Contains("File dropped: /songs/mine.json", world.Log);
    }

    /// <summary>
    /// The columns are the text without markup, the number of runs, and the first run's colour,
    /// null where no colour was set. Unknown tags and bad colour names stay as literal text and
    /// don't split the run.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1, null)]
    [InlineData("<color=blue>MEASURE </color>", "MEASURE ", 1, "0,0,1,1")]
    [InlineData("<color=#ff000080>half</color> red", "half red", 2, "1,0,0,0.5")]
    [InlineData("<b>bold</b><i>it</i>", "boldit", 2, null)]
    [InlineData("<size=40>big</size>", "big", 1, null)]
    [InlineData("a < b and <x> stays", "a < b and <x> stays", 1, null)]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", 1, null)]
    public void Markup_splits_into_styled_runs(string text, string plain, int runs, string? firstColor)
    {
        var parsed = RichText.Parse(text);
        Assert.Equal(plain, RichText.Strip(text));
        Assert.Equal(runs, parsed.Count);
        var c = parsed[0].Color;
        // Alpha is rounded because the hex value 80 is 128 of 255, or about 0.502.
        Assert.Equal(firstColor, c == null ? null : $"{c.Value.R},{c.Value.G},{c.Value.B},{Math.Round(c.Value.A, 1)}");
        if (text.StartsWith("<b>", StringComparison.Ordinal))
            Assert.True(parsed[0].Bold && !parsed[0].Italic && parsed[1].Italic);
        if (text.StartsWith("<size", StringComparison.Ordinal))
            Assert.Equal(40f, parsed[0].Size);
    }

    [Theory]
    [InlineData(1, 50, true, 80, 50)]
    [InlineData(1, 50, true, 0, 1)]
    [InlineData(20, 200, true, 99.6f, 100)]
    [InlineData(-80, 0, false, -30.25f, -30.25f)]
    public void Sliders_keep_their_value_in_range(float min, float max, bool whole, float set, float expected)
    {
        using var world = new TestWorld();
        var slider = new GameObject("S").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Read after the range is set, because a value clamped into the range can equal the
        // current one, and then no change may be reported.
        var before = slider.Value;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = set;
        // Setting the same value again must not raise a second event.
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == before ? [] : new[] { expected }, seen);
    }

    [Fact]
    public void A_scripted_click_presses_the_button_with_that_caption_or_an_immediate_button()
    {
        ImmediateButton gui = null!;
        var clicks = 0;
        using var world = new TestWorld(() =>
        {
            var obj = new GameObject("B");
            var button = obj.AddComponent<Button>();
            // The click below names the caption without its tags, so the lookup has to compare the
            // stripped text.
            obj.AddComponent<Label>().Text = "<b>Songs ▶</b>";
            button.OnClick.AddListener(() => clicks++);
            gui = new GameObject("G").AddComponent<ImmediateButton>();
        });
        world.Engine.Input.ScriptedClicks.AddRange(["Songs ▶", "Go", "Nothing"]);
        world.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1, gui.Clicks);
        // A caption that matches no control is logged with the frame number, and the other clicks
        // still go through.
        Assert.Contains("No control with the caption \"Nothing\" at frame 1", world.Log);
        Assert.Equal(["Songs ▶", "Go"], world.Engine.VisibleTexts());
    }

    [Fact]
    public void Text_draw_commands_carry_their_runs_size_and_alignment_as_plain_data()
    {
        using var world = new TestWorld(() =>
        {
            var label = new GameObject("L").AddComponent<Label>();
            label.Text = "<color=red>A2</color> 110 Hz";
            label.FontSize = 30;
            label.Align = TextAlign.Right;
            new GameObject("G").AddComponent<ImmediateButton>();
        });
        world.Step();
        var texts = world.Engine.Draw.Commands.Where(static c => c.Kind == DrawKind.ScreenText).Select(static c => c.Text).ToArray();
        Assert.Equal(2, texts.Length);
        // The label has two runs because the colour ends after "A2", leaving " 110 Hz" as plain
        // text. Its command comes before the one drawn in OnGUI.
        Assert.Equal((30f, TextAlign.Right, 2), (texts[0].Size, texts[0].Align, texts[0].Runs.Count));
        Assert.Equal("A2", texts[0].Runs[0].Text);
        Assert.Equal((0f, TextAlign.Center, "Go"), (texts[1].Size, texts[1].Align, texts[1].Runs[0].Text));
    }

    [Fact]
    public void Pointer_presses_click_buttons_and_drag_sliders()
    {
        var clicks = 0;
        Slider slider = null!;
        using var world = new TestWorld(() =>
        {
            var b = new GameObject("B").AddComponent<Button>();
            b.Rect = new RectF(100, 100, 200, 50);
            b.OnClick.AddListener(() => clicks++);
            slider = new GameObject("S").AddComponent<Slider>();
            slider.Rect = new RectF(100, 300, 200, 20);
            slider.MaxValue = 10;
        });
        var input = world.Engine.Input;
        // This point lies inside the button, which spans 100 to 300 across and 100 to 150 down.
        // Press and release take a frame each, and together they count as one click.
        input.Pointer = new Vector2(150, 120);
        input.PointerPressed = input.PointerDown = true;
        world.Step();
        input.PointerDown = false;
        input.PointerReleased = true;
        world.Step();
        Assert.Equal(1, clicks);
        input.Pointer = new Vector2(150, 310);
        input.PointerPressed = input.PointerDown = true;
        world.Step();
        // The pointer stays down from the press at x 150, so this move is a drag. The slider spans
        // 100 to 300, which puts 250 at three quarters of the way, or 7.5 out of 10.
        input.Pointer = new Vector2(250, 310);
        world.Step();
        Assert.Equal(7.5f, slider.Value, 4);
    }
}

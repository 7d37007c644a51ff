/*
 * Checks that key and wheel input set on the engine reaches active components, and that a label
 * can show its markup literally. Each test builds its objects in a TestWorld and reads the outcome
 * from the components, the log or the engine's visible texts.
 */
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Ui;

public class KeyInputTests
{
    private sealed class KeyListener : Behaviour
    {
        public readonly List<string> Heard = [];
        public bool Throws;

        protected internal override void OnKeyPressed(Key key)
        {
            // Recorded before the throw, so a failing listener still proves which keys it was
            // given.
            Heard.Add(key.ToString());
            if (Throws)
                throw new InvalidOperationException("listener broke");
        }

        protected internal override void OnWheel(float notches) => Heard.Add($"wheel {notches}");
    }

    [Fact]
    public void Keys_and_the_wheel_reach_the_active_listeners_once_in_order_and_a_failing_one_stops_no_other()
    {
        KeyListener first = null!, hidden = null!, second = null!;
        using var world = new TestWorld(() =>
        {
            first = new GameObject("First").AddComponent<KeyListener>();
            first.Throws = true;
            hidden = new GameObject("Hidden").AddComponent<KeyListener>();
            hidden.GameObject.SetActive(false);
            second = new GameObject("Second").AddComponent<KeyListener>();
        });
        var input = world.Engine.Input;
        input.KeysPressed.AddRange([Key.Down, Key.Enter]);
        input.Wheel = -2;
        // The input is set once but three frames run, so a repeated delivery would lengthen the
        // lists.
        world.Step(3);
        Assert.Equal(["Down", "Enter", "wheel -2"], second.Heard);
        Assert.Equal(["Down", "Enter", "wheel -2"], first.Heard);
        Assert.Empty(hidden.Heard);
        // One entry for each of the two keys; OnWheel does not throw, so the wheel adds none.
        Assert.Equal(2, world.Log.Count(l => l.Contains("listener broke (in KeyListener.OnKeyPressed on First)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_label_without_markup_shows_its_text_as_written()
    {
        using var world = new TestWorld();
        var label = new GameObject("L").AddComponent<Label>();
        label.Text = "<color=red>{\"a\": \"<b>\"}</color>";
        // With markup on, the colour tags and even the quoted <b> are dropped, leaving an empty
        // pair of quotes.
        Assert.Equal("{\"a\": \"\"}", label.PlainText);
        label.Markup = false;
        Assert.Equal(label.Text, label.PlainText);
        Assert.Equal(label.Text, Assert.Single(label.Runs).Text);
        Assert.Null(label.Runs[0].Color);
        Assert.Contains(label.Text, world.Engine.VisibleTexts());
    }
}

/*
 * Checks the static note state that BasicUsage holds and the set-up an instance does in a scene.
 * The two pitches and their detection flags are static and outlive a test, so each test calls
 * ResetState before it reads or writes them. The last test also builds a TestWorld and steps it
 * once before it looks at the label and the circle.
 */
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Fretline.Tests.PitchInput;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class BasicUsageTests
{
    [Fact]
    public void Before_any_detection_both_notes_read_E1_and_neither_flag_is_set()
    {
        BasicUsage.ResetState();
        Assert.Equal(Note.E1, BasicUsage.tuningPitch);
        Assert.Equal(Note.E1, BasicUsage.GamePitch);
        Assert.False(BasicUsage.openStringDetected);
        Assert.False(BasicUsage.gameNoteDetected);
    }

    [Fact]
    public void Each_write_sets_only_its_own_flag_even_for_undefined()
    {
        BasicUsage.ResetState();
        // Even undefined counts as a write: the flag records that a value was assigned, not that a
        // note was recognised.
        BasicUsage.GamePitch = Note.undefined;
        Assert.True(BasicUsage.gameNoteDetected);
        Assert.False(BasicUsage.openStringDetected);
        Assert.Equal(Note.undefined, BasicUsage.GamePitch);

        BasicUsage.tuningPitch = Note.A2;
        Assert.True(BasicUsage.openStringDetected);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);
        Assert.Equal(Note.undefined, BasicUsage.GamePitch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_captions_the_button_and_looks_up_the_selected_circle(bool withCircle)
    {
        BasicUsage.ResetState();
        Label caption = null!;
        GameObject? circle = null;
        BasicUsage usage = null!;
        using var world = new TestWorld(() =>
        {
            // Without the circle the variable stays null, and CirclePos must then be null too.
            if (withCircle)
                circle = new GameObject("SelectedCircle");
            caption = new GameObject("Caption").AddComponent<Label>();
            // A text other than Start, so that the later check proves the component wrote the
            // caption.
            caption.Text = "Go";
            usage = new GameObject("Usage").AddComponent<BasicUsage>();
            usage.buttonText = caption;
        });
        world.Step();
        Assert.Equal("Start", caption.Text);
        Assert.Same(circle, BasicUsage.CirclePos);
        Assert.Equal(50.0, usage.FrequencyError);

        Action act = () => { };
        usage.setNoteCompareAction(act);
        usage.ButtonPressed();
        Assert.Same(act, usage.CheckNotes);
        Assert.False(BasicUsage.gameNoteDetected);
    }
}

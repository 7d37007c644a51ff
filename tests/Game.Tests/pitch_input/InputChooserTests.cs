/*
 * Checks how InputChooser steps through the microphones and hands the choice to a PitchDetection,
 * both idle and while it listens. The constructor builds a scene with two microphones of different
 * pitch and subscribes to the static NotePlayed event, and Dispose undoes both around each test.
 * Next changes the preferred device, the caption and the list of kept names, and the detector's
 * own start then records from that device. The heard frequencies tell which microphone the sound
 * came from.
 */
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.PitchInput;

public sealed class InputChooserTests : IDisposable
{
    private readonly List<float> _heard = [];
    private readonly DetectorRig _rig;
    /// <summary>
    /// Assigned in the scene build callback, which runs while the rig is being constructed, so it
    /// is set before any test body starts.
    /// </summary>
    private InputChooser _chooser = null!;
    private readonly List<string> _kept = [];

    public InputChooserTests()
    {
        // 110 Hz and 196 Hz lie far enough apart for a single reading to identify its microphone.
        // A rate range of 0 to 0 stands for any rate.
        var device = new VirtualAudioDevice(
            new VirtualMicrophone("Mic A", rate => new Sine(110, rate), 0, 0),
            new VirtualMicrophone("Mic B", rate => new Sine(196, rate), 0, 0));
        _rig = new DetectorRig(device, detector =>
        {
            _chooser = new GameObject("Chooser").AddComponent<InputChooser>();
            _chooser.detector = detector;
            _chooser.caption = _chooser.GameObject.AddComponent<Label>();
            _chooser.chosen = _kept.Add;
        });
        PitchDetection.NotePlayed += _heard.Add;
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would go on collecting notes from later
        // tests. Removal works although this is a new delegate, because delegates with the same
        // target and method compare equal.
        PitchDetection.NotePlayed -= _heard.Add;
        _rig.Dispose();
    }

    [Fact]
    public void The_caption_names_the_microphone_a_start_would_take()
    {
        Assert.Equal("Input: Mic A", _chooser.caption!.Text);
        _chooser.Next();
        Assert.Equal("Input: Mic B", _chooser.caption.Text);
        Assert.Equal("Mic B", _rig.Detection.PreferredDevice);
        Assert.False(Microphone.IsRecording("Mic B"));
        // With two microphones the second press wraps round to the first.
        _chooser.Next();
        Assert.Equal("Input: Mic A", _chooser.caption.Text);
        Assert.Equal(["Mic B", "Mic A"], _kept);

        _chooser.Next();
        _rig.Detection.StartButton();
        Assert.Equal("Mic B", _rig.Detection.selectedDevice);
        Assert.True(Microphone.IsRecording("Mic B"));
    }

    // While listening the recording moves to the new microphone within the press: the old one stops,
    // and nothing of its sound reaches the detector afterwards.
    [Fact]
    public void A_switch_while_listening_restarts_the_recording_on_the_new_microphone_cleanly()
    {
        _rig.Detection.StartButton();
        _rig.World.Step(40);
        Assert.Contains(_heard, f => MathF.Abs(f - 110) < 0.5f);

        // Emptied before the switch, so every reading checked below was raised during or after it.
        _heard.Clear();
        _chooser.Next();
        Assert.True(_rig.Detection.Listening);
        Assert.Equal("Mic B", _rig.Detection.selectedDevice);
        Assert.False(Microphone.IsRecording("Mic A"));
        Assert.True(Microphone.IsRecording("Mic B"));
        Assert.Equal(PitchDetection.StopCaption, _rig.Caption.Text);
        // The ring is cleared by the restart, so no note of the old microphone can be counted in
        // the new one's selection.
        Assert.Equal(0, _rig.Detection.detectionsMade.Sum());

        _rig.World.Step(40);
        Assert.NotEmpty(_heard);
        // Only the new microphone's 196 Hz, nothing of the old one's 110 Hz; the first reading,
        // at the new recording's onset, may lie some 10 cents off.
        Assert.All(_heard, f => Assert.InRange(f, 194, 198));
        Assert.Empty(_rig.Faults);
    }

    [Fact]
    public void A_preferred_microphone_that_is_not_connected_leaves_the_first()
    {
        _rig.Detection.PreferredDevice = "Mic C";
        // The preference only applies to a connected device. Otherwise the first one is taken and
        // the start logs the substitution.
        Assert.Equal("Mic A", _rig.Detection.ChosenDevice);
        _rig.Detection.StartButton();
        Assert.Equal("Mic A", _rig.Detection.selectedDevice);
        Assert.Contains("Microphone \"Mic C\" is not connected; using \"Mic A\"", _rig.World.Log);
    }

    /// <summary>
    /// The long name has 46 characters, of which 43 are kept and followed by an ellipsis. A null
    /// device gives "none".
    /// </summary>
    [Theory]
    [InlineData("Mic", "Input: Mic")]
    [InlineData("Built-in Audio Analog Stereo, front microphone", "Input: Built-in Audio Analog Stereo, front microph…")]
    [InlineData(null, "Input: none")]
    public void The_caption_names_the_microphone_and_cuts_a_long_name_to_fit(string? device, string caption) =>
        Assert.Equal(caption, InputChooser.Caption(device));

    [Fact]
    public void Without_microphones_the_button_says_so()
    {
        using var rig = new DetectorRig(new VirtualAudioDevice(), detector =>
        {
            _chooser = new GameObject("Chooser").AddComponent<InputChooser>();
            _chooser.detector = detector;
            _chooser.caption = _chooser.GameObject.AddComponent<Label>();
        });
        Assert.Equal(InputChooser.NoneCaption, _chooser.caption!.Text);
        _chooser.Next();
        Assert.Equal(InputChooser.NoneCaption, _chooser.caption.Text);
        Assert.Contains("Input: there is no microphone to choose", rig.World.Log);
        Assert.Empty(rig.Faults);
    }
}

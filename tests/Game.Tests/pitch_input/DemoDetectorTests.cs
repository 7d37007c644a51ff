/*
 * Drives two demonstration detectors, SampleUse and template, over virtual microphones and checks
 * the note label, the recording state and the log. Each test builds a DemoRig, whose constructor
 * already runs one frame, so a set-up result can be read at once. SampleUse is then driven by
 * pressing the control with its start or stop caption, while template is only stepped forward.
 * Both share one table of broken microphones, and the label must give the matching reason.
 * Settings under test go in through setUp, while the scene is being built.
 */
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Tests.Analyser;

namespace Fretline.Tests.PitchInput;

public class DemoDetectorTests
{
    /// <summary>
    /// MIDI 35 is B1 and gives 0, C2 gives 1, and C sharp 2 gives -1, the negated position of its
    /// natural. Middle C, two octaves and a step up, gives 7 + 7 + 1 = 15. The ends are held: 30
    /// lies below B1 and still gives 0, and 90, an F sharp, gives the same plain 30 as 86.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(35, 0)]
    [InlineData(36, 1)]
    [InlineData(37, -1)]
    [InlineData(40, 3)]
    [InlineData(45, 6)]
    [InlineData(47, 7)]
    [InlineData(60, 15)]
    [InlineData(86, 30)]
    [InlineData(90, 30)]
    public void The_staff_position_counts_diatonic_steps_above_B1_and_marks_sharps_negative(int midi, int position)
    {
        using var rig = DemoRig<SampleUse>.WithTone(440);
        Assert.Equal(position, rig.Demo.notePosition(midi));
    }

    [Fact]
    public void SampleUse_records_from_its_start_but_shows_a_note_only_while_its_button_is_on()
    {
        using var rig = DemoRig<SampleUse>.WithTone(440);
        rig.World.Step(20);
        Assert.True(Microphone.IsRecording("Test mic"));
        Assert.Equal(SampleUse.IdleText, rig.Label.Text);
        Assert.Contains(SampleUse.StartCaption, rig.Texts);
        // The filter would also let the "Setting" lines through, so this equality shows that
        // SampleUse logs its buffer length once and none of those lines.
        Assert.Equal(["Buffer len: 4800"], rig.World.Log.Where(l => l.StartsWith("Buffer", StringComparison.Ordinal) || l.Contains("Setting", StringComparison.Ordinal)));

        // Thirty frames are half a second, which leaves the detector time to fill its buffer of
        // 4800 samples and settle on a note.
        rig.Press(SampleUse.StartCaption, 30);
        Assert.Equal("Note: A4", rig.Label.Text);
        Assert.Contains(SampleUse.StopCaption, rig.Texts);
        Assert.Equal(1f, rig.Demo.GetComponent<AudioSource>()!.Volume);

        rig.Press(SampleUse.StopCaption, 2);
        Assert.Equal(SampleUse.IdleText, rig.Label.Text);
        Assert.False(Microphone.IsRecording("Test mic"));
        Assert.Contains(SampleUse.StartCaption, rig.Texts);

        // A second press records again on the same device, with the ring kept.
        rig.Press(SampleUse.StartCaption, 30);
        Assert.Equal("Note: A4", rig.Label.Text);
        Assert.Empty(rig.Faults);
    }

    /// <summary>
    /// The level is the RMS over 0.1 in decibels. Amplitude 0.001 has an RMS of 0.000707, so 20 *
    /// log10(0.00707) is -43.01, and zero gives minus infinity. StartsWith leaves room for further
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Note: A4")]
    [InlineData(0.001f, "Note: <<-43.01")]
    [InlineData(0f, "Note: <<-Infinity")]
    public void SampleUse_shows_the_level_when_it_is_below_the_gate(float amplitude, string text)
    {
        using var rig = DemoRig<SampleUse>.WithTone(440, amplitude);
        rig.Press(SampleUse.StartCaption, 30);
        Assert.StartsWith(text, rig.Label.Text);
    }

    [Fact]
    public void A_level_exactly_at_the_gate_is_not_quiet()
    {
        // A constant signal gives every block the same level, computed here the way the detectors do.
        var constant = new float[4800];
        Array.Fill(constant, 0.05f);
        // The sum is built in float and in sample order, because the gate below must equal the
        // detector's level to the last bit. The result is about -6.02 dB, from 0.05 / 0.1 = 0.5.
        var sum = 0f;
        foreach (var s in constant)
            sum += s * s;
        var level = 20 * MathF.Log10(MathF.Sqrt(sum / constant.Length) / 0.1f);
        var device = new VirtualAudioDevice(new VirtualMicrophone("Mic", _ => new LoopedSamples(constant), 48000, 48000));
        using var rig = new DemoRig<SampleUse>(device, d => d.minVolumeDB = level);
        rig.Press(SampleUse.StartCaption, 30);
        // A quiet block would show "<<" and its level. An empty note means that the block passed
        // the gate and no pitch was found in a constant signal.
        Assert.Equal("Note: ", rig.Label.Text);
    }

    [Fact]
    public void template_asks_for_permission_then_listens_for_good()
    {
        // setUp runs inside the scene build, so the assertion proves that recording begins only
        // after the component has been created and configured.
        using var rig = DemoRig<template>.WithTone(440, setUp: _ => Assert.False(Microphone.IsRecording("Test mic")));
        rig.World.Step(30);
        Assert.Equal(["Buffer len: 4800", "Setting", "End Setting"], rig.World.Log.Where(l => l.StartsWith("Buffer", StringComparison.Ordinal) || l.Contains("Setting", StringComparison.Ordinal)));
        Assert.Equal("Note: A4", rig.Label.Text);
    }

    [Fact]
    public void template_shows_only_the_quiet_mark_below_the_gate()
    {
        using var rig = DemoRig<template>.WithTone(440, amplitude: 0.001f);
        rig.World.Step(30);
        Assert.Equal(template.QuietLabel, rig.Label.Text);
    }

    [Fact]
    public void template_with_permission_refused_changes_nothing()
    {
        using var rig = DemoRig<template>.WithTone(440, permission: false);
        rig.World.Step(60);
        // The label still holds the text the scene gave it, so not even a quiet mark or a reason
        // was written during the 60 frames.
        Assert.Equal(DemoRig<template>.Untouched, rig.Label.Text);
        Assert.Null(rig.Demo.selectedDevice);
        Assert.False(Microphone.IsRecording("Test mic"));
        Assert.DoesNotContain(rig.World.Log, l => l.StartsWith("Buffer len", StringComparison.Ordinal) || l.StartsWith("Microphone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a factory, not a device, so every test that uses the row gets a fresh device
    /// with its own clock and recording state.
    /// </summary>
    public static TheoryData<string, Func<IAudioDevice>, string> BrokenMicrophones => new()
    {
        { "no microphone", () => new VirtualAudioDevice(), PitchDetection.NoMicrophoneCaption },
        { "silent microphone", () => new VirtualAudioDevice(new VirtualMicrophone("Dead", null)), PitchDetection.NoSoundCaption },
        { "refused open", () => new VirtualAudioDevice(new VirtualMicrophone("Busy", r => new Sine(440, r)) { OpenError = "device busy" }), PitchDetection.RefusedCaption },
    };

    [Theory]
    [MemberData(nameof(BrokenMicrophones))]
    public void SampleUse_waits_a_bounded_time_for_a_broken_microphone_and_says_why(string _, Func<IAudioDevice> device, string reason)
    {
        using var rig = new DemoRig<SampleUse>(device());
        // The reason stands here before any press, because SampleUse tries to record from its
        // start.
        Assert.Equal(reason, rig.Label.Text);
        var before = rig.World.Audio.Device.ClockSeconds;
        rig.Press(SampleUse.StartCaption, 5);
        // Time is read from the device clock, since a start can wait inside a single frame and a
        // frame count would not show it. The five frames take only 0.083 s of the half second
        // allowed on top of the timeout.
        Assert.InRange(rig.World.Audio.Device.ClockSeconds - before, 0, PitchDetection.FirstSampleTimeout + 0.5);
        Assert.False(rig.Demo.listening);
        Assert.Equal(reason, rig.Label.Text);
        Assert.Contains(SampleUse.StartCaption, rig.Texts);
        Assert.Empty(rig.Faults);
    }

    [Theory]
    [MemberData(nameof(BrokenMicrophones))]
    public void template_with_a_broken_microphone_says_why_and_then_does_nothing(string _, Func<IAudioDevice> device, string reason)
    {
        using var rig = new DemoRig<template>(device());
        rig.World.Step(30);
        Assert.Equal(reason, rig.Label.Text);
        Assert.Contains(reason, rig.World.Log);
        // The closing log line must be missing, which shows that the set-up broke off before its
        // end.
        Assert.DoesNotContain("End Setting", rig.World.Log);
        Assert.Empty(rig.Faults);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(80)]
    public void A_ring_size_outside_1_to_50_neither_fails_nor_stops_the_detection(int slots)
    {
        using var rig = DemoRig<SampleUse>.WithTone(440, setUp: d => d.cumulativeDetections = slots);
        rig.Press(SampleUse.StartCaption, 30);
        Assert.Empty(rig.Faults);
        // With no slot in use there is nothing to choose a note from, so the label stays at its
        // bare prefix. 80 is cut to the capacity of 50 and written back, while 0 and -3 keep their
        // value.
        Assert.Equal(slots < 1 ? "Note: " : "Note: A4", rig.Label.Text);
        Assert.Equal(Math.Min(slots, 50), rig.Demo.cumulativeDetections);
    }

    [Fact]
    public void A_buffer_without_samples_is_refused_at_set_up()
    {
        // An interval of 0 ms gives a buffer length of zero. The press afterwards must end in the
        // same message and not in an exception.
        using var rig = DemoRig<SampleUse>.WithTone(440, setUp: d => d.pitchTimeInterval = 0);
        rig.Press(SampleUse.StartCaption, 5);
        Assert.Equal("A buffer of 0 ms holds no samples", rig.Label.Text);
        Assert.Empty(rig.Faults);
    }
}

/*
 * Checks how PitchDetection starts and stops through StartButton: buffer size, recording rate, log
 * lines, caption and the reasons for a failed start. StartButton acts as a toggle and completes
 * its work within the call, so most tests read the result without stepping the engine. A failed
 * start must leave the detector idle with the reason in its caption, ready for another press.
 */
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;

namespace Fretline.Tests.PitchInput;

public class PitchDetectionStartTests
{
    /// <summary>
    /// Two rows end on a half: 44100 * 0.125 = 5512.5 goes down to 5512, and 44100 * 0.135 = 5953.5
    /// goes up to 5954. Both go to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(48000, 100, 4800)]
    [InlineData(44100, 100, 4410)]
    [InlineData(44100, 125, 5512)]
    [InlineData(44100, 135, 5954)]
    public void The_buffer_holds_the_output_rate_times_the_interval_rounded_half_to_even(int outputRate, int milliseconds, int expected)
    {
        var device = new RatedDevice(outputRate, new VirtualMicrophone("Mic", rate => new Sine(110, rate), 0, 0));
        using var rig = new DetectorRig(device, d => d.pitchTimeInterval = milliseconds);
        rig.Detection.StartButton();
        Assert.Equal(expected, rig.Detection.data.Length);
        Assert.Contains($"Buffer len: {expected}", rig.World.Log);
        Assert.Equal(50, rig.Detection.detectionsMade.Length);
    }

    /// <summary>
    /// A device that reports 0 to 0 names no limit, so 44100 is used. Otherwise the upper limit is
    /// taken, even when it is as low as 22050.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 44100)]
    [InlineData(16000, 48000, 48000)]
    [InlineData(8000, 22050, 22050)]
    public void The_recording_rate_is_the_devices_highest_or_44100_for_any_rate(int min, int max, int expected)
    {
        using var rig = DetectorRig.WithTone(110, min, max);
        rig.Detection.StartButton();
        Assert.Equal(expected, rig.Detection.maxFreq);
        Assert.Equal(min, rig.Detection.minFreq);
        Assert.True(rig.Detection.listening);
    }

    [Fact]
    public void A_start_logs_its_steps_and_a_stop_restores_the_caption_and_ends_the_recording()
    {
        using var rig = DetectorRig.WithTone(110);
        rig.Detection.StartButton();
        Assert.Equal(["Buffer len: 4800", "Setting", "End Setting"], rig.World.Log.Where(l => l.StartsWith("Buffer", StringComparison.Ordinal) || l.Contains("Setting", StringComparison.Ordinal)));
        Assert.Equal(PitchDetection.StopCaption, rig.Caption.Text);
        Assert.Equal("Test mic", rig.Detection.selectedDevice);
        Assert.True(Microphone.IsRecording("Test mic"));

        // The second press stops. The device name stays selected although its recording has ended.
        rig.Detection.StartButton();
        Assert.False(rig.Detection.listening);
        Assert.False(Microphone.IsRecording("Test mic"));
        Assert.Equal("Press and start tuning pitches!", rig.Caption.Text);
        Assert.Equal("Test mic", rig.Detection.selectedDevice);
    }

    /// <summary>
    /// The rows carry factories, so each case opens its own device. The last one has a working
    /// microphone and fails on the interval alone.
    /// </summary>
    public static TheoryData<string, Func<IAudioDevice>, int, string> FailedStarts => new()
    {
        { "no microphone", () => new VirtualAudioDevice(), 100, PitchDetection.NoMicrophoneCaption },
        { "silent microphone", () => new VirtualAudioDevice(new VirtualMicrophone("Dead", null)), 100, PitchDetection.NoSoundCaption },
        { "refused open", () => new VirtualAudioDevice(new VirtualMicrophone("Busy", r => new Sine(110, r)) { OpenError = "device busy" }), 100, PitchDetection.RefusedCaption },
        { "negative interval", () => new VirtualAudioDevice(new VirtualMicrophone("Mic", r => new Sine(110, r))), -20, "A buffer of -20 ms holds no samples" },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_that_cannot_finish_says_why_and_leaves_the_detector_idle(string _, Func<IAudioDevice> device, int interval, string reason)
    {
        using var rig = new DetectorRig(device(), d => d.pitchTimeInterval = interval);
        rig.Detection.StartButton();
        // The frames after the start show that the reason stays in the caption and that nothing
        // starts or throws later.
        rig.World.Step(5);

        Assert.False(rig.Detection.listening);
        Assert.Equal(reason, rig.Caption.Text);
        Assert.Contains(reason, rig.World.Log);
        Assert.Empty(rig.Faults);
        // A start that failed after opening the microphone must have closed it again. Without any
        // device the loop has nothing to check.
        foreach (var name in Microphone.Devices)
            Assert.False(Microphone.IsRecording(name));
        Assert.DoesNotContain("End Setting", rig.World.Log);
    }

    [Fact]
    public void After_a_failed_start_the_button_starts_again_once_the_cause_is_gone()
    {
        using var rig = DetectorRig.WithTone(110, setUp: d => d.pitchTimeInterval = -5);
        rig.Detection.StartButton();
        Assert.False(rig.Detection.listening);
        // The interval is read again at each start, so correcting it on the same component is
        // enough. Nothing of the failed attempt blocks the second press.
        rig.Detection.pitchTimeInterval = 100;
        rig.Detection.StartButton();
        Assert.True(rig.Detection.listening);
        Assert.Equal(PitchDetection.StopCaption, rig.Caption.Text);
    }

    [Fact]
    public void A_microphone_that_stays_silent_is_waited_for_about_two_seconds()
    {
        using var rig = new DetectorRig(new VirtualAudioDevice(new VirtualMicrophone("Dead", null)));
        var before = rig.World.Audio.Device.ClockSeconds;
        // The engine is not stepped here, so the device clock moves only while this call waits for
        // the first sample. The caller is held for about two seconds before the start gives up.
        rig.Detection.StartButton();
        var waited = rig.World.Audio.Device.ClockSeconds - before;
        Assert.InRange(waited, 1.9, 2.2);
    }
}

/*
 * Exercises the microphone service of an AudioSystem built on a virtual device, whose time passes
 * only when a test pumps or waits. Most tests record a counting source, so a sample's value tells
 * its place in the stream, and compare positions and clip contents with exact counts. Start
 * delivers the first 10 ms at once, which is why expected positions begin at a hundredth of the
 * rate. Refusals and replacements are checked through the captured engine log, and the last test
 * repeats the main calls through the static Microphone class while an engine runs and after it
 * ends.
 */
using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Audio;

public class MicrophoneServiceTests
{
    private const double Frame = 1 / 60.0;

    private static AudioSystem System(params VirtualMicrophone[] mics) => new(new VirtualAudioDevice(mics), new AudioOptions());

    /// <summary>
    /// The source ignores the rate it is opened at, so sample n has the same value in every test.
    /// </summary>
    private static VirtualMicrophone Counting(string name, int min = 0, int max = 0) => new(name, _ => new CountingSource(), min, max);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(16000, 48000)]
    public void Caps_are_reported_as_the_device_gives_them(int min, int max)
    {
        using var audio = System(Counting("Built-in", min, max));
        audio.Microphone.GetDeviceCaps("Built-in", out int minFreq, out int maxFreq);
        Assert.Equal((min, max), (minFreq, maxFreq));
    }

    /// <summary>
    /// perFrame is the whole number of samples in one frame, rounded down.
    /// </summary>
    [Theory]
    [InlineData(44100, 1 / 60.0, 735)]
    [InlineData(48000, 1 / 60.0, 800)]
    [InlineData(16000, 1 / 30.0, 533)] // 533.33 per frame: the fraction is carried, never lost
    [InlineData(44100, 0.25, 11025)]
    public void Headless_recording_advances_by_exactly_the_pumped_samples(int rate, double frame, int perFrame)
    {
        using var audio = System(Counting("Mic"));
        var clip = audio.Microphone.Start("Mic", true, 10, rate);
        Assert.NotNull(clip);
        int start = audio.Microphone.GetPosition("Mic");
        Assert.Equal(rate / 100, start); // the first hop is there at once

        const int frames = 30;
        for (int i = 0; i < frames; i++)
            audio.Pump(frame);

        // The small addend keeps Floor from losing a sample when the product comes out just below
        // a whole number.
        long expected = (long)Math.Floor(frames * frame * rate + 1e-6);
        Assert.Equal(start + expected, audio.Microphone.GetPosition("Mic"));
        // At 16000 Hz, 30 frames of 533.33 make 16000 samples. Dropping the fraction in each frame
        // would give 15990.
        Assert.InRange(expected, perFrame * frames, (perFrame + 1) * frames);

        // The clip holds the source's samples in order.
        var data = new float[start + (int)expected];
        clip.GetData(data, 0);
        for (int n = 0; n < data.Length; n++)
            Assert.Equal(CountingSource.ValueOf(n), data[n]);
    }

    /// <summary>
    /// Both microphones record into 1 s clips for 1.25 s, so the two ways of reaching the end are
    /// compared under the same pumping.
    /// </summary>
    [Fact]
    public void A_looping_recording_wraps_its_position_and_a_single_one_stops_when_full()
    {
        using var audio = System(Counting("A"), Counting("B"));
        var looping = audio.Microphone.Start("A", true, 1, 8000)!;
        var single = audio.Microphone.Start("B", false, 1, 8000)!;
        for (int i = 0; i < 75; i++) // 1.25 s
            audio.Pump(Frame);

        // 80 samples at the start plus 10000 pumped are 10080, which leaves the position at 2080
        // after one wrap.
        Assert.Equal((80 + 10000) % 8000, audio.Microphone.GetPosition("A"));
        Assert.True(audio.Microphone.IsRecording("A"));
        Assert.False(audio.Microphone.IsRecording("B"));
        var data = new float[8000];
        looping.GetData(data, 0);
        // Sample 8000 has the value 0.8 and sample 0 has 0, so the two trips cannot be confused.
        Assert.Equal(CountingSource.ValueOf(8000), data[0]); // overwritten on the second trip
        single.GetData(data, 0);
        Assert.Equal(CountingSource.ValueOf(7999), data[7999]);
        // The single recording still begins with its first sample, so nothing was written past its
        // end and round to the front.
        Assert.Equal(CountingSource.ValueOf(0), data[0]);
    }

    [Fact]
    public void End_stops_the_recording_and_keeps_the_clip()
    {
        using var audio = System(Counting("Mic"));
        var clip = audio.Microphone.Start("Mic", true, 10, 48000)!;
        audio.Pump(Frame);
        Assert.True(audio.Microphone.IsRecording("Mic"));

        audio.Microphone.End("Mic");
        // Pumped again after End: a recording still running would add 800 samples and fill index
        // 1280, which is checked below.
        audio.Pump(Frame);

        Assert.False(audio.Microphone.IsRecording("Mic"));
        // A device that is not recording reports position 0, not the place where it stopped.
        Assert.Equal(0, audio.Microphone.GetPosition("Mic"));
        var data = new float[2000];
        clip.GetData(data, 0);
        // 480 samples at the start plus 800 from one frame fill indices 0 to 1279.
        Assert.Equal(CountingSource.ValueOf(1279), data[1279]); // hop + one frame recorded
        Assert.Equal(0f, data[1280]); // nothing after the end
    }

    [Fact]
    public void Starts_of_one_device_in_the_same_way_share_its_recording_until_the_last_one_ends()
    {
        using var audio = System(Counting("Mic"));
        var first = audio.Microphone.Start("Mic", true, 10, 48000)!;
        audio.Pump(Frame);
        var second = audio.Microphone.Start("Mic", true, 10, 48000)!;
        // The second Start joins the running recording and gets the same clip; it neither clears
        // it nor moves its position back.
        Assert.Same(first, second);

        var before = audio.Microphone.GetPosition("Mic");
        // Two starts need two ends: this one only takes away one user, so the next frame still
        // adds 48000 / 60 = 800 samples.
        audio.Microphone.End("Mic");
        audio.Pump(Frame);
        Assert.True(audio.Microphone.IsRecording("Mic"));
        Assert.Equal(before + 800, audio.Microphone.GetPosition("Mic"));

        audio.Microphone.End("Mic");
        Assert.False(audio.Microphone.IsRecording("Mic"));
    }

    [Fact]
    public void A_start_of_a_recording_device_in_another_way_replaces_its_recording()
    {
        using var audio = System(Counting("Mic"));
        var first = audio.Microphone.Start("Mic", true, 10, 48000)!;
        // A second user joins, so the replacement below takes the recording away from more than
        // one.
        audio.Microphone.Start("Mic", true, 10, 48000);
        using var log = EngineLog.Capture();
        // Only the rate differs, and that is enough to end the shared recording and open a new one
        // with its own clip.
        var other = audio.Microphone.Start("Mic", true, 10, 44100)!;
        Assert.NotSame(first, other);
        Assert.Equal(["Microphone.Start: \"Mic\" was recording for others in another way; that recording ends"], log.Lines);
        Assert.False(first.Recording!.Active);

        // One End is enough, because the two starts of the replaced recording do not count towards
        // the new one.
        audio.Microphone.End("Mic");
        Assert.False(audio.Microphone.IsRecording("Mic"));
    }

    /// <summary>
    /// Columns: the device asked for, whether permission is given, the error on opening (empty for
    /// none), the one line expected in the log.
    /// </summary>
    public static TheoryData<string, bool, string, string> StartFailures => new()
    {
        { "Nobody", true, "", "Microphone.Start: no microphone named \"Nobody\"" },
        { "Mic", false, "", "Microphone.Start: permission to record from \"Mic\" was refused" },
        { "Mic", true, "device busy", "Microphone.Start: cannot open \"Mic\": device busy" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void A_start_that_cannot_record_returns_null_and_says_why(string device, bool permission, string openError, string line)
    {
        var mic = Counting("Mic") with { OpenError = openError.Length > 0 ? openError : null };
        using var audio = new AudioSystem(new VirtualAudioDevice(mic), new AudioOptions { PermissionGranted = permission });
        using var log = EngineLog.Capture();

        Assert.Null(audio.Microphone.Start(device, true, 10, 44100));

        Assert.False(audio.Microphone.IsRecording(device));
        Assert.Equal(0, audio.Microphone.GetPosition(device));
        // Read after the queries above, so it also shows that asking about a device that is not
        // recording logs nothing.
        Assert.Equal([line], log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_permission_question_is_answered_with_the_next_pump_by_the_users_setting(bool allowed)
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(Counting("Mic")), new AudioOptions { PermissionGranted = allowed });
        var question = audio.Microphone.RequestPermission();
        Assert.False(question.IsDone);
        // Until it is answered, a question reads as not granted even when the setting allows
        // recording, so callers must look at IsDone first.
        Assert.False(question.Granted);

        audio.Pump(1 / 60.0);
        Assert.True(question.IsDone);
        Assert.Equal(allowed, question.Granted);

        // A later change of mind answers later questions only.
        audio.Microphone.PermissionGranted = !allowed;
        // The setting changes before this question is asked, and the pump then answers it without
        // touching the earlier answer.
        var again = audio.Microphone.RequestPermission();
        audio.Pump(1 / 60.0);
        Assert.Equal(allowed, question.Granted);
        Assert.Equal(!allowed, again.Granted);
    }

    /// <summary>
    /// Each case breaks one limit and keeps the other value valid, so the log line names the
    /// argument that was refused.
    /// </summary>
    [Theory]
    [InlineData(0, 44100, "Microphone.Start: a recording of 0 s is not possible (1 to 3600 s)")]
    [InlineData(10, -44100, "Microphone.Start: -44100 Hz is not a recording rate (1000 to 192000 Hz)")]
    [InlineData(10, 500, "Microphone.Start: 500 Hz is not a recording rate (1000 to 192000 Hz)")]
    public void Impossible_lengths_and_rates_are_refused(int seconds, int rate, string line)
    {
        using var audio = System(Counting("Mic"));
        using var log = EngineLog.Capture();
        Assert.Null(audio.Microphone.Start("Mic", true, seconds, rate));
        Assert.Equal([line], log.Lines);
    }

    /// <summary>
    /// Zero is the one rate outside 1000 to 192000 Hz accepted here: it selects the default, so the
    /// 10 s clip holds 441000 samples and nothing is logged.
    /// </summary>
    [Fact]
    public void A_rate_of_0_records_at_44100_Hz()
    {
        using var audio = System(Counting("Mic"));
        using var log = EngineLog.Capture();
        var clip = audio.Microphone.Start("Mic", true, 10, 0)!;
        Assert.Equal((44100, 441000), (clip.Frequency, clip.Samples));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Dispose_ends_the_recordings()
    {
        var audio = System(Counting("Mic"));
        var voice = audio.CreateVoice();
        // The voice plays the clip while it is being recorded, so Dispose meets a live recording
        // and a playing voice together.
        voice.Clip = audio.Microphone.Start("Mic", true, 10, 48000);
        voice.Play();

        audio.Dispose();
        // Pumping after Dispose must not throw, nor bring the recording back.
        audio.Pump(Frame);

        Assert.False(audio.Microphone.IsRecording("Mic"));
    }

    [Fact]
    public void A_released_voice_leaves_the_mix()
    {
        using var audio = System();
        // A constant signal makes the mix a plain sum: two voices at 0.25 give 0.5 wherever each
        // one is in the clip.
        var clip = AudioClip.Create("dc", 48000, 1, 48000);
        clip.SetData(Enumerable.Repeat(0.25f, 48000).ToArray(), 0);
        var kept = audio.CreateVoice();
        var released = audio.CreateVoice();
        foreach (var voice in new[] { kept, released })
        {
            voice.Clip = clip;
            voice.Loop = true;
            voice.Play();
        }
        audio.Pump(Frame);
        var device = (VirtualAudioDevice)audio.Device;
        Assert.Equal(0.5f, device.LastOutput[^1]);

        audio.Release(released);
        audio.Pump(Frame);
        // The last sample of the output is compared, so the released voice has to be gone by the
        // end of the next frame.
        Assert.Equal(0.25f, device.LastOutput[^1]);
        Assert.False(released.IsPlaying);
    }

    [Fact]
    public void Waiting_for_the_first_sample_succeeds_at_once_headless()
    {
        using var audio = System(Counting("Mic"));
        audio.Microphone.Start("Mic", true, 10, 44100);
        double before = audio.Device.ClockSeconds;

        Assert.True(audio.Microphone.WaitForFirstSample("Mic", 1.0));
        // Exact equality shows that the wait never slept: the samples delivered by Start satisfied
        // it.
        Assert.Equal(before, audio.Device.ClockSeconds);
        Assert.True(audio.Microphone.GetPosition("Mic") >= 1);
    }

    [Fact]
    public void Waiting_on_a_device_that_never_delivers_gives_up_after_the_timeout()
    {
        // Without a source the microphone opens normally but delivers nothing, so Start succeeds
        // and only the wait can find out.
        using var audio = System(new VirtualMicrophone("Dead", null));
        using var log = EngineLog.Capture();
        Assert.NotNull(audio.Microphone.Start("Dead", true, 10, 44100));
        double before = audio.Device.ClockSeconds;

        Assert.False(audio.Microphone.WaitForFirstSample("Dead", 0.05));

        // The wait is measured on the device's clock, which the waiting itself moves on, and may
        // overshoot the timeout by at most 10 ms.
        Assert.InRange(audio.Device.ClockSeconds - before, 0.05, 0.06);
        Assert.Equal(0, audio.Microphone.GetPosition("Dead"));
        Assert.Equal(["Microphone: no sound from \"Dead\" within 0.05 s"], log.Lines);
        // A device that was never started has nothing to wait for and gives false as well.
        Assert.False(audio.Microphone.WaitForFirstSample("Nobody", 0.05));
    }

    [Fact]
    public void The_static_facade_forwards_to_the_running_engines_audio_and_goes_quiet_when_it_ends()
    {
        // The engine is given the audio system, and the static calls below reach it from Begin
        // until the engine is disposed.
        var engine = new GameEngine([new SceneDefinition("Empty", static () => { })], System(Counting("Mic", 8000, 96000)));
        engine.Begin(0);
        using (engine)
        {
            Assert.Equal(["Mic"], Microphone.Devices);
            Microphone.GetDeviceCaps("Mic", out int min, out int max);
            Assert.Equal((8000, 96000), (min, max));
            Assert.NotNull(Microphone.Start("Mic", true, 10, 44100));
            Assert.True(Microphone.IsRecording("Mic"));
            Assert.True(Microphone.WaitForFirstSample("Mic", 0.1));
            // No frame has been pumped, so the position is just the 10 ms that Start delivers:
            // 44100 / 100.
            Assert.Equal(441, Microphone.GetPosition("Mic"));
            Microphone.End("Mic");
            Assert.False(Microphone.IsRecording("Mic"));
            Assert.Equal(48000, AudioSettings.OutputSampleRate);
        }
        // With no engine running the static calls return empty results instead of throwing, and
        // the output rate still reads 48000.
        Assert.Empty(Microphone.Devices);
        Assert.Null(Microphone.Start("Mic", true, 10, 44100));
        Assert.Equal(48000, AudioSettings.OutputSampleRate);
    }
}

/*
 * Runs the analyser in a small scene against virtual microphones and checks its level, frequency,
 * choice of device, recording rate, logging and allocation. A test builds an AnalyserRig, whose
 * set-up callback changes fields before the first frame, then starts recording, steps frames and
 * reads the results from the component or the captured log. The debug level is class-wide state in
 * MicDecodeSettings, so the rig is held in a using and its Dispose puts the default back for the
 * next test.
 */
using Fretline.Game.Analyser;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Ui;
using static Fretline.Game.Analyser.MicDecodeSettings;

namespace Fretline.Tests.Analyser;

/// <summary>
/// Sharing this xUnit collection with BoardAllocationTests keeps the two classes from running in
/// parallel with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class MicDecodeTests
{
    /// <summary>
    /// A range of 0 to 0 stands for a device that reports no limits. The sine is built for the rate
    /// the recording asks for, so its pitch holds at any rate.
    /// </summary>
    private static VirtualMicrophone Tone(string name, double hz, int min = 0, int max = 0, float amplitude = 0.5f) =>
        new(name, rate => new Sine(hz, rate, amplitude), min, max);

    /// <summary>
    /// Counts log lines, so the result stays 0 unless debugState is Calculations while the
    /// calculations run; tests that rely on it set that level first.
    /// </summary>
    private static int Calculations(AnalyserRig rig) => rig.World.Log.Count(l => l.StartsWith("[MicDecode] Calculations finished.", StringComparison.Ordinal));

    [Fact]
    public void Silence_gives_zero_RMS_minus_80_dB_and_no_frequency()
    {
        // Zero amplitude would give a decibel value of minus infinity, so the -80 expected below
        // is the floor the analyser clamps to.
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440, amplitude: 0)));
        rig.RecordFor(1);
        Assert.True(rig.Decode.IsRecording);
        Assert.Equal(0f, rig.Decode.VolumeRMS);
        Assert.Equal(-80f, rig.Decode.VolumeDecibel);
        Assert.Equal(0f, rig.Decode.Frequency);
    }

    [Fact]
    public void A_tone_gives_its_level_and_frequency_and_a_stop_clears_them()
    {
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440, amplitude: 0.5f)));
        rig.RecordFor(1);
        // A sine of amplitude 0.5 has an RMS of 0.354, -9.03 dB below 1.
        Assert.InRange(rig.Decode.VolumeRMS, 0.352f, 0.355f);
        Assert.Equal(-9.03f, rig.Decode.VolumeDecibel, 1);
        // The tolerance is one spectrum bin: 24000 Hz spread over 8192 bins is 2.93 Hz.
        Assert.InRange(rig.Decode.Frequency, 440 - 2.93f, 440 + 2.93f);

        rig.Decode.StopRecording();
        Assert.False(rig.Decode.IsRecording);
        // Stopped reads as 0 dB, unlike recorded silence, which reads as -80 dB.
        Assert.Equal((0f, 0f, 0f), (rig.Decode.VolumeRMS, rig.Decode.VolumeDecibel, rig.Decode.Frequency));
        // Half a second covers at least two calculation times at five a second, so a calculation
        // still running after the stop would show here.
        rig.World.Step(30);
        Assert.Equal(0f, rig.Decode.Frequency);
    }

    /// <summary>
    /// The match is case-sensitive, so "usb" finds nothing, and it may fall in the middle of a
    /// name, as "Audio" does in "USB Audio". Without a match the chosen name is empty and the
    /// spectrum does not get its 8192 bins.
    /// </summary>
    [Theory]
    [InlineData("", "Built-in")]
    [InlineData("USB", "USB Audio")]
    [InlineData("usb", "")]
    [InlineData("Audio", "USB Audio")]
    public void The_device_is_the_first_whose_name_contains_the_text_exactly(string wanted, string chosen)
    {
        var device = new VirtualAudioDevice(Tone("", 110), Tone("Built-in", 110), Tone("USB Audio", 220));
        using var rig = new AnalyserRig(device, d => d.useSpecificDevice = wanted);
        Assert.Equal(chosen, rig.Decode._inputDevice);
        Assert.Equal(chosen.Length > 0, rig.Decode.isMicrophoneDetected);
        Assert.Equal(chosen.Length > 0, rig.Decode.Spectrum.Length == 8192);
    }

    /// <summary>
    /// The whole log is compared, not searched: the recording and the stop are there to show that
    /// they add no line at this level. Only the engine's own scene line is filtered out.
    /// </summary>
    [Fact]
    public void With_debugging_off_the_start_logs_the_detection_and_each_devices_own_rates()
    {
        var device = new VirtualAudioDevice(Tone("Built-in", 110, 8000, 48000), Tone("USB Audio", 110, 44100, 96000), Tone("Any", 110));
        using var rig = new AnalyserRig(device);
        rig.RecordFor(1);
        rig.Decode.StopRecording();
        Assert.Equal(
            ["Microphone detected!", "minFreq: 8000 Hz maxFreq: 48000 Hz", "minFreq: 44100 Hz maxFreq: 96000 Hz", "minFreq: 0 Hz maxFreq: 0 Hz"],
            rig.World.Log.Where(l => !l.StartsWith("Scene loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Debug_levels_gate_the_analysers_lines_and_the_equalizer_lines()
    {
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440)), _ => debugState = Debug.Calculations);
        Assert.Contains("[MicDecode] Analog input initialized. 5 calculation(s) per second.", rig.World.Log);
        rig.RecordFor(0.5);
        // The start passes through a stop, and its first calculation runs at once, before the start's own line.
        var started = rig.World.Log.ToList().IndexOf("[MicDecode] Started recording from input 'Mic'.");
        // The lines are found by position, counting back from the start's own line, because their
        // order is what is checked.
        Assert.StartsWith("[MicDecode] Calculations finished.", rig.World.Log[started - 1]);
        Assert.Equal("[MicDecode] Stopped recording.", rig.World.Log[started - 2]);
        Assert.Contains(rig.World.Log, l => l.StartsWith("[MicDecode] Calculations finished. RMS: 0.35", StringComparison.Ordinal) && l.EndsWith("Hz.", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.World.Engine.Draw.Commands, c => c.Kind == DrawKind.WorldLine);

        // At five calculations a second one falls due every 12 frames, so 15 frames are enough to
        // meet one. The loop ends at the first frame with lines, which must hold one for each of
        // the 8192 bins.
        debugState = Debug.Equalizer;
        var lines = 0;
        for (var i = 0; i < 15 && lines == 0; i++)
        {
            rig.World.Step();
            lines = rig.World.Engine.Draw.Commands.Count(c => c.Kind == DrawKind.WorldLine);
        }
        Assert.Equal(8192, lines);
        var calculations = Calculations(rig);
        rig.World.Step(30);
        // The equalizer level draws but does not log the calculation lines, so the count stands
        // still over another half second.
        Assert.Equal(calculations, Calculations(rig));
    }

    /// <summary>
    /// The expected count is the one at the start plus rate × time scale × seconds: 1 + 5 × 2 × 3 =
    /// 31 in the second case. One fewer is accepted, since the last may fall just after the final
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 3, 16)]
    [InlineData(2f, 5, 3, 31)]
    [InlineData(1f, 30, 1, 31)]
    [InlineData(1f, 0, 2, 3)] // outside 1 to 30: one a second
    public void Calculations_run_at_once_and_then_at_their_rate_of_scaled_game_time(float timeScale, int perSecond, int seconds, int expected)
    {
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440)), d =>
        {
            debugState = Debug.Calculations;
            d._calculationsPerSecond = perSecond;
        });
        Time.TimeScale = timeScale;
        rig.Decode.StartRecording();
        // No frame has run yet, so this one calculation was made inside StartRecording itself.
        Assert.Equal(1, Calculations(rig));
        rig.World.Step(seconds * 60);
        Assert.InRange(Calculations(rig), expected - 1, expected);
    }

    /// <summary>
    /// The rate is read from the clip on the audio source, where the start puts the recording. The
    /// case of 8000 and 0 shows that a reported minimum does not stand in for a missing maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 44100)]
    [InlineData(8000, 0, 44100)]
    [InlineData(16000, 48000, 48000)]
    [InlineData(8000, 22050, 22050)]
    public void The_recording_rate_is_the_devices_highest_or_44100_when_it_reports_0(int min, int max, int expected)
    {
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440, min, max)));
        rig.Decode.StartRecording();
        Assert.True(rig.Decode.IsRecording);
        Assert.Equal(expected, rig.Decode.GetComponent<AudioSource>()!.Clip!.Frequency);
    }

    public static TheoryData<string, Func<IAudioDevice>, bool> WithoutMicrophone => new()
    {
        { "no devices", () => new VirtualAudioDevice(), true },
        { "no audio source", () => new VirtualAudioDevice(Tone("Mic", 440)), false },
        { "no matching device", () => new VirtualAudioDevice(Tone("Built-in", 440)), true },
    };

    [Theory]
    [MemberData(nameof(WithoutMicrophone))]
    public void A_start_of_recording_without_a_microphone_says_so_and_changes_nothing(string _, Func<IAudioDevice> device, bool withSource)
    {
        using var rig = new AnalyserRig(device(), d => d.useSpecificDevice = "USB", withSource);
        rig.Decode.StartRecording();
        // Both calculations are called directly, as a caller could do with nothing recording, and
        // must leave the values at zero.
        rig.Decode.CalculateDecibelValue();
        rig.Decode.CalculateFrequency();
        rig.World.Step(30);
        rig.Decode.StopRecording();

        Assert.Contains(MicDecode.NoMicrophoneLine, rig.World.Log);
        Assert.Empty(rig.Faults);
        Assert.False(rig.Decode.IsRecording);
        Assert.False(rig.Decode.isMicrophoneDetected);
        Assert.Equal((0f, 0f, 0f), (rig.Decode.VolumeRMS, rig.Decode.VolumeDecibel, rig.Decode.Frequency));
        foreach (var name in Microphone.Devices)
            Assert.False(Microphone.IsRecording(name));
    }

    [Fact]
    public void A_refused_recording_runs_no_calculations()
    {
        // The calculation log is switched on so that a count of 0 means none ran, not that none
        // was logged.
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440) with { OpenError = "device busy" }), _ => debugState = Debug.Calculations);
        rig.RecordFor(1);
        Assert.Contains("Microphone.Start: cannot open \"Mic\": device busy", rig.World.Log);
        Assert.Equal(0, Calculations(rig));
        Assert.False(rig.Decode.IsRecording);
    }

    public static TheoryData<string, double> PluckedNotes => new()
    {
        { "E2", 82.41 }, { "A2", 110.0 }, { "D3", 146.83 }, { "G3", 196.0 }, { "B3", 246.94 },
        { "E4", 329.63 }, { "A4", 440.0 }, { "E5", 659.26 }, { "A5", 880.0 }, { "E6", 1318.51 },
    };

    /// <summary>
    /// One bin either way is narrow enough to tell neighbouring notes apart even at the bottom: E2
    /// may read from 79.5 to 85.3 Hz, and F2 lies at 87.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(PluckedNotes))]
    public void A_plucked_string_reads_as_its_fundamental_within_one_bin(string name, double hz)
    {
        var pluck = AudioClip.PluckedString(name, (float)hz, 2f, 44100);
        var samples = new float[pluck.Samples];
        pluck.GetData(samples, 0);
        using var rig = AnalyserRig.Recording(samples, 44100);
        // The note is read 0.65 s in, well inside the two-second clip, so the jump where the loop
        // starts over is not heard.
        rig.RecordFor(0.65);
        Assert.InRange(rig.Decode.Frequency, hz - 24000.0 / 8192, hz + 24000.0 / 8192);
    }

    [Theory]
    [InlineData(110.0, 0.0)]
    [InlineData(110.0, 0.02)]
    [InlineData(196.0, 0.02)]
    [InlineData(523.25, 0.01)]
    public void A_tone_whose_fundamental_is_weaker_than_its_harmonics_reads_as_its_fundamental_in_noise(double hz, double noise)
    {
        // Partials 1..6 with the second and third strongest, as a bright pickup gives them, over white noise.
        var random = new Random(1);
        // The heights add up to 0.51, so even with noise of 0.02 the samples stay within -1 to 1.
        // The fixed seed gives the same noise on every run.
        var samples = new float[48000 * 2];
        double[] heights = [0.03, 0.2, 0.12, 0.08, 0.05, 0.03];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = 0.0;
            // Adding h to the phase staggers the partials, so they do not all start from zero
            // together.
            for (var h = 1; h <= heights.Length; h++)
                v += heights[h - 1] * Math.Sin(2 * Math.PI * hz * h * i / 48000 + h);
            samples[i] = (float)(v + noise * (random.NextDouble() * 2 - 1));
        }
        using var rig = AnalyserRig.Recording(samples, 48000);
        rig.RecordFor(0.65);
        Assert.InRange(rig.Decode.Frequency, hz - 24000.0 / 8192, hz + 24000.0 / 8192);
    }

    [Fact]
    public void Calculating_allocates_nothing()
    {
        using var rig = new AnalyserRig(new VirtualAudioDevice(Tone("Mic", 440)));
        // Recording first lets the start and the first calculations make their buffers outside the
        // measured part.
        rig.RecordFor(0.5);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                rig.Decode.CalculateDecibelValue();
                rig.Decode.CalculateFrequency();
            }
        }));
    }
}

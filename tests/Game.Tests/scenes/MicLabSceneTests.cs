/*
 * Runs the microphone lab scene over a virtual microphone that plays a known sine, so pitch, level
 * and plot can be compared with worked-out values. A test presses buttons by caption, steps frames
 * so that sound is recorded and analysed, then reads the components and the visible texts. The
 * tests share one device setup, built anew for each test, and the level theory builds its own
 * world to vary the amplitude.
 */
using Fretline.Game.Analyser;
using Fretline.Game.PitchInput;
using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Scenes;

public sealed class MicLabSceneTests : IDisposable
{
    /// <summary>
    /// The tone is made for whatever sample rate the device asks for, so it stays at 440 Hz at that
    /// rate.
    /// </summary>
    private readonly TestWorld _world = new(new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(440, rate))), MicLabScene.Build);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes the first match in the engine's object order and throws when no object carries the
    /// component, so a test stops here instead of on a null later.
    /// </summary>
    private T Find<T>()
        where T : class => _world.Engine.Objects.Select(o => o.GetComponent<T>()).First(c => c != null)!;

    /// <summary>
    /// The click waits in the input until a frame runs; the remaining frames give the recording
    /// time to fill before the caller looks.
    /// </summary>
    private void Press(string caption, int frames)
    {
        _world.Engine.Input.ScriptedClicks.Add(caption);
        _world.Step(frames);
    }

    [Fact]
    public void The_analyser_and_both_demos_hear_one_microphone_together()
    {
        _world.Step(2);
        Press("Start recording", 40);
        Press(SampleUse.StartCaption, 30);
        var decode = Find<MicDecode>();
        Assert.Equal(AudioSettings.OutputSampleRate, decode._microphoneSampleRate);
        // The tone is 440 Hz, and the estimate may miss it by 3 Hz either way.
        Assert.InRange(decode.Frequency, 437, 443);
        var texts = _world.Engine.VisibleTexts().ToList();
        // 440 Hz is A4, and the text must appear twice, once for each demo that is listening.
        Assert.Equal(2, texts.Count(t => t == "Note: A4"));
        Assert.Contains("Recording from \"Mic\"", texts);
        // An estimate just under the tone prints as 439.x, so both beginnings are accepted.
        Assert.Contains(texts, t => t.StartsWith("439.", StringComparison.Ordinal) || t.StartsWith("440.", StringComparison.Ordinal));

        // Stopping one of them leaves the others listening.
        Press("Stop recording", 2);
        Assert.False(decode.IsRunning);
        Assert.Contains("Not recording", _world.Engine.VisibleTexts());
        // The device must still be recording, because the sample demo started second still uses
        // it.
        Assert.True(Microphone.IsRecording("Mic"));
        _world.Step(10);
        Assert.Equal(2, _world.Engine.VisibleTexts().Count(t => t == "Note: A4"));
        Assert.DoesNotContain(_world.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_plot_draws_the_spectrum_with_its_peak_marked_at_the_dominant_frequency()
    {
        _world.Step(2);
        Press("Start recording", 40);
        var plot = Find<SpectrumPlot>();
        Assert.NotEmpty(plot.curve!.Quads);
        Assert.True(plot.peakLabel!.Visible);
        Assert.EndsWith(" Hz", plot.peakLabel.Text);
        var x = plot.Axes.X(Find<MicDecode>().Frequency);
        // A quad's middle is the mean of its first two corners' x, which must fall within 2 of the
        // place the axis gives the detected frequency.
        Assert.Contains(plot.marker!.Quads, q => Math.Abs((q.P0.X + q.P1.X) / 2 - x) < 2);
        // The highest point of the curve (smallest y) lies at the tone.
        var top = plot.curve.Quads.Where(q => q.P0.Y == plot.Axes.Bottom).MinBy(q => Math.Min(q.P2.Y, q.P3.Y));
        // Quads standing on the bottom axis are the curve's columns, and the one whose upper
        // corners reach the smallest y is the peak; its left edge may be 4 off the tone.
        Assert.InRange(top.P0.X, x - 4, x + 4);
        Assert.Contains(_world.Engine.Draw.Commands, c => c.Kind == DrawKind.ScreenQuad);
    }

    [Fact]
    public void After_stop_the_plot_is_empty_silence_reads_minus_infinity_and_only_start_can_be_pressed()
    {
        _world.Step(2);
        var plot = Find<SpectrumPlot>();
        // Both buttons are held from here on, so the same two objects are checked before, during
        // and after the recording.
        var start = _world.Engine.FindButton("Start recording")!;
        var stop = _world.Engine.Objects.Select(o => o.GetComponent<Button>()).First(b => b?.Caption == "Stop recording")!;
        // Before anything is recorded: nothing plotted, no level, and nothing to stop.
        Assert.Empty(plot.curve!.Quads);
        Assert.Contains(LevelReadout.SilenceText, _world.Engine.VisibleTexts());
        Assert.True(start.Interactable);
        Assert.False(stop.Interactable);

        Press("Start recording", 40);
        Assert.NotEmpty(plot.curve.Quads);
        Assert.False(start.Interactable);
        Assert.True(stop.Interactable);
        Assert.DoesNotContain(LevelReadout.SilenceText, _world.Engine.VisibleTexts());

        Press("Stop recording", 1);
        var texts = _world.Engine.VisibleTexts().ToList();
        Assert.Empty(plot.curve.Quads);
        Assert.Empty(plot.marker!.Quads);
        Assert.False(plot.peakLabel!.Visible);
        // The spectrum must be exact zeros, not merely small values, or the last sound would
        // linger in the analyser.
        Assert.All(Find<MicDecode>().Spectrum.ToArray(), static m => Assert.Equal(0f, m));
        Assert.Contains(LevelReadout.SilenceText, texts);
        Assert.DoesNotContain("0.0 dB", texts);
        Assert.Contains("0.0 Hz", texts);
        Assert.Contains("Not recording", texts);
        Assert.True(start.Interactable);
        Assert.False(stop.Interactable);
        // One quad at most may remain in the meter, so nothing is drawn over its first one.
        Assert.Empty(Find<LevelReadout>().meter!.Quads.Skip(1));

        // It stays empty, and a new start plots again.
        _world.Step(30);
        Assert.Empty(plot.curve.Quads);
        Press("Start recording", 20);
        Assert.NotEmpty(plot.curve.Quads);
    }

    // A microphone that records zeros is silence too: no level, not the analyser's -80 dB floor or 0 dB.
    [Theory]
    [InlineData(0f, LevelReadout.SilenceText)]
    [InlineData(0.5f, "-9.0 dB")]
    public void The_level_of_a_recording_reads_in_dB_and_silence_as_minus_infinity(float amplitude, string shown)
    {
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2 ≈ 0.354, and 20 · log10(0.354) ≈ -9.0 dB.
        // Amplitude 0 has no finite logarithm, hence the separate silence text.
        using var world = new TestWorld(new VirtualAudioDevice(new VirtualMicrophone("Quiet", rate => new Sine(440, rate, amplitude))), MicLabScene.Build);
        world.Step(2);
        world.Engine.Input.ScriptedClicks.Add("Start recording");
        world.Step(40);
        var texts = world.Engine.VisibleTexts().ToList();
        Assert.Contains("Recording from \"Quiet\"", texts);
        Assert.Contains(shown, texts);
    }

    [Fact]
    public void The_frequency_axis_is_logarithmic_with_its_decades_labelled()
    {
        var plot = Find<SpectrumPlot>();
        var axes = plot.Axes;
        // Both spans cover a factor of ten, so on a logarithmic axis they are equally wide; a
        // linear one would make the second ten times wider.
        Assert.Equal(axes.X(1000) - axes.X(100), axes.X(10000) - axes.X(1000), 2);
        // Hz undoes X, so a frequency taken to the screen and back comes out unchanged to two
        // decimals.
        Assert.Equal(100, axes.Hz(axes.X(100)), 2);
        var texts = _world.Engine.VisibleTexts().ToList();
        Assert.Contains("100 Hz", texts);
        Assert.Contains("1 kHz", texts);
        Assert.Contains("10 kHz", texts);
    }
}

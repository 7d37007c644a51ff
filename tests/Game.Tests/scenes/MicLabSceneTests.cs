using Fretline.Game.Analyser;
using Fretline.Game.PitchInput;
using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Scenes;

public sealed class MicLabSceneTests : IDisposable
{
    private readonly TestWorld _world = new(new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(440, rate))), MicLabScene.Build);

    public void Dispose() => _world.Dispose();

    private T Find<T>()
        where T : class => _world.Engine.Objects.Select(o => o.GetComponent<T>()).First(c => c != null)!;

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
        Assert.InRange(decode.Frequency, 437, 443);
        var texts = _world.Engine.VisibleTexts().ToList();
        Assert.Equal(2, texts.Count(t => t == "Note: A4"));
        Assert.Contains("Recording from \"Mic\"", texts);
        Assert.Contains(texts, t => t.StartsWith("439.", StringComparison.Ordinal) || t.StartsWith("440.", StringComparison.Ordinal));

        // Stopping one of them leaves the others listening.
        Press("Stop recording", 2);
        Assert.False(decode.IsRunning);
        Assert.Contains("Not recording", _world.Engine.VisibleTexts());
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
        Assert.Contains(plot.marker!.Quads, q => Math.Abs((q.P0.X + q.P1.X) / 2 - x) < 2);
        // The highest point of the curve (smallest y) lies at the tone.
        var top = plot.curve.Quads.Where(q => q.P0.Y == plot.Axes.Bottom).MinBy(q => Math.Min(q.P2.Y, q.P3.Y));
        Assert.InRange(top.P0.X, x - 4, x + 4);
        Assert.Contains(_world.Engine.Draw.Commands, c => c.Kind == DrawKind.ScreenQuad);
    }

    [Fact]
    public void The_frequency_axis_is_logarithmic_with_its_decades_labelled()
    {
        var plot = Find<SpectrumPlot>();
        var axes = plot.Axes;
        Assert.Equal(axes.X(1000) - axes.X(100), axes.X(10000) - axes.X(1000), 2);
        Assert.Equal(100, axes.Hz(axes.X(100)), 2);
        var texts = _world.Engine.VisibleTexts().ToList();
        Assert.Contains("100 Hz", texts);
        Assert.Contains("1 kHz", texts);
        Assert.Contains("10 kHz", texts);
    }
}

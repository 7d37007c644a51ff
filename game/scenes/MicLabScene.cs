/*
 * Lays out the microphone test scene in a single pass, with positions fixed in reference pixels.
 * Build makes the analyser first, because the readout and the spectrum plot are both handed that
 * one MicDecode. The plot's grid, captions and curve share one SpectrumAxes, so a frequency or
 * level falls at the same place in all of them. The two demonstration detectors take no part in
 * that wiring: each sits on its own object with its own audio source.
 */
using Fretline.Game.Analyser;
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The Mic lab: the analyser with its buttons, readout, level meter and spectrum plot, and the two demonstration detectors.</summary>
public static class MicLabScene
{
    /// <summary>Where the spectrum is drawn, in reference pixels.</summary>
    public static readonly RectF PlotArea = new(64, 268, 1176, 330);

    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color Panel = new(0.11f, 0.125f, 0.17f);
    /// <summary>
    /// Both grid colours are white with a low alpha, so the lines tint the panel under them instead
    /// of covering it.
    /// </summary>
    private static readonly Color Grid = new(1, 1, 1, 0.07f);
    private static readonly Color MajorGrid = new(1, 1, 1, 0.22f);
    private static readonly Color Threshold = new(1f, 0.72f, 0.2f, 0.3f);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SceneKit.Title("Mic lab");
        var decode = BuildAnalyser();
        BuildReadout(decode);
        BuildPlot(decode);
        BuildDemos();
        SceneKit.SceneButton("Tuner ▶", SceneKit.NextSlot, BuildList.Tuner);
    }

    private static MicDecode BuildAnalyser()
    {
        var obj = new GameObject("MicDecode");
        // The microphone is analysed, not played back: the player hears the guitar itself.
        obj.AddComponent<AudioSource>().ToSpeakers = false;
        var decode = obj.AddComponent<MicDecode>();
        // The analyser takes the spectrum of what its audio source plays, at the output rate.
        decode._microphoneSampleRate = AudioSettings.OutputSampleRate;
        return decode;
    }

    private static void BuildReadout(MicDecode decode)
    {
        var readout = new GameObject("LevelReadout").AddComponent<LevelReadout>();
        readout.decode = decode;
        // Both in the game's button colour: the one that would change nothing is shown dimmed and does not take a press.
        readout.startButton = SceneKit.Button("StartRecording", "Start recording", new RectF(40, 100, 240, 52), decode.StartRecording);
        readout.stopButton = SceneKit.Button("StopRecording", "Stop recording", new RectF(296, 100, 240, 52), decode.StopRecording);
        // Nothing is being recorded while the scene is being built, so stopping starts out
        // unavailable.
        readout.stopButton.Interactable = false;
        readout.statusText = SceneKit.Label("Status", LevelReadout.IdleText, new RectF(560, 100, 680, 52), 22);
        readout.statusText.Color = Dim;
        // The readings start with the texts for silence, so the row is filled before the first
        // measurement arrives.
        readout.rmsText = SceneKit.Label("Rms", "RMS 0.0000", new RectF(40, 166, 260, 44), 28);
        readout.decibelText = SceneKit.Label("Decibel", LevelReadout.SilenceText, new RectF(300, 166, 220, 44), 28);
        readout.frequencyText = SceneKit.Label("Frequency", "0.0 Hz", new RectF(960, 160, 280, 52), 40, TextAlign.Right);
        readout.frequencyText.Color = new Color(1f, 0.8f, 0.35f);
        SceneKit.Label("FrequencyCaption", "dominant", new RectF(800, 172, 150, 36), 20, TextAlign.Right).Color = Dim;

        // The meter runs from x 40 to 1240. The tick loop below repeats the 40 and the 1200, so
        // the three places must change together.
        readout.meterArea = new RectF(40, 218, 1200, 16);
        readout.meter = new GameObject("LevelMeter").AddComponent<Shapes>();
        for (var db = -80; db <= 0; db += 20)
        {
            // Maps -80 to 0 dB linearly onto the meter's width: -80 gives 40, -40 gives 640 and 0
            // gives 1240. The label's box is 80 wide and starts 40 to the left, which centres it
            // on that x.
            var x = 40 + 1200 * (db + 80) / 80f;
            var tick = SceneKit.Label("Meter " + db, db + " dB", new RectF(x - 40, 236, 80, 20), 14, TextAlign.Center);
            tick.Color = Dim;
        }
    }

    private static void BuildPlot(MicDecode decode)
    {
        // From 20 Hz to half the output rate, the highest frequency a sampled signal can hold, and
        // from 0 dB at the top to -100 dB at the bottom. The same object goes to the plot below,
        // which keeps the curve on this grid.
        var axes = new SpectrumAxes(PlotArea, 20, AudioSettings.OutputSampleRate / 2f, 0, -100);
        var grid = new GameObject("SpectrumGrid").AddComponent<Shapes>();
        grid.FillRect(new RectF(PlotArea.X, PlotArea.Y, PlotArea.Width, PlotArea.Height), Panel);
        // Draws the usual lines of a logarithmic scale, at 1 to 9 times each power of ten: 100,
        // 200 and so on to 900, then 1000, 2000.
        for (var decade = 10f; decade <= 10000; decade *= 10)
        {
            for (var i = 1; i < 10; i++)
            {
                var hz = decade * i;
                // Lines on or beyond the ends are left out. The 10 and 20 Hz lines go this way,
                // and at an output rate of 48000 so do those from 30000 Hz up.
                if (hz <= axes.MinHz || hz >= axes.MaxHz)
                    continue;
                var major = i == 1;
                var x = axes.X(hz);
                grid.Line(new(x, PlotArea.Y), new(x, axes.Bottom), major ? 1.5f : 1, major ? MajorGrid : Grid);
            }
        }
        // Gives -20, -40, -60 and -80; the limits 0 and -100 are the panel's own edges and need no
        // line.
        for (var db = -20; db > -100; db -= 20)
        {
            var y = axes.Y(db);
            grid.Line(new(PlotArea.X, y), new(PlotArea.X + PlotArea.Width, y), 1, Grid);
            SceneKit.Label("Db " + db, db.ToString(), new RectF(PlotArea.X - 60, y - 10, 54, 20), 14, TextAlign.Right).Color = Dim;
        }
        // The decode threshold is an amplitude, so it is turned into decibels before it can be
        // placed on the axis: 0.01 would land at -40 dB. It has to be above zero for the logarithm
        // to be finite.
        var threshold = axes.Y(20 * MathF.Log10(MicDecodeSettings.decodeThreshold));
        grid.Line(new(PlotArea.X, threshold), new(PlotArea.X + PlotArea.Width, threshold), 1, Threshold);
        // Sits just above the line and ends 6 pixels short of the right edge. The line's colour is
        // too faint for text, so its alpha is raised.
        SceneKit.Label("ThresholdCaption", "threshold", new RectF(PlotArea.X + PlotArea.Width - 110, threshold - 20, 104, 18), 13, TextAlign.Right).Color = Threshold.WithAlpha(0.8f);
        // Only the powers of ten inside the range get a caption. These are placed without the
        // range check used for the lines, so they count on half the output rate being above 10
        // kHz.
        foreach (var (hz, text) in new[] { (100f, "100 Hz"), (1000f, "1 kHz"), (10000f, "10 kHz") })
        {
            var tick = SceneKit.Label("Tick " + text, text, new RectF(axes.X(hz) - 50, axes.Bottom + 4, 100, 22), 16, TextAlign.Center);
            tick.Color = Dim;
        }
        SceneKit.Label("SpectrumCaption", "spectrum, dB", new RectF(PlotArea.X + 8, PlotArea.Y + 4, 200, 20), 14).Color = Dim;

        var plot = new GameObject("SpectrumPlot").AddComponent<SpectrumPlot>();
        plot.decode = decode;
        plot.Axes = axes;
        // Curve and marker have Shapes of their own, apart from the grid, so they can be redrawn
        // while the grid stays as built.
        plot.curve = new GameObject("SpectrumCurve").AddComponent<Shapes>();
        plot.marker = new GameObject("PeakMarker").AddComponent<Shapes>();
        plot.peakLabel = SceneKit.Label("PeakLabel", "", new RectF(PlotArea.X, PlotArea.Y, 180, 22), 18, TextAlign.Center);
        plot.peakLabel.Color = new Color(1f, 0.8f, 0.35f);
        // Hidden until there is a peak to name; the rectangle given above is only a starting
        // place.
        plot.peakLabel.Enabled = false;
    }

    private static void BuildDemos()
    {
        // SampleUse draws its own button at the top left; its note stands beside it.
        var sampleObject = new GameObject("SampleUse");
        // Each demonstration listens through its own source, kept off the speakers like the
        // analyser's, so the player does not hear the input back.
        sampleObject.AddComponent<AudioSource>().ToSpeakers = false;
        var sample = sampleObject.AddComponent<SampleUse>();
        sample.noteText = SceneKit.Label("SampleUseNote", SampleUse.IdleText, new RectF(256, 20, 260, 60), 30);

        var templateObject = new GameObject("template");
        templateObject.AddComponent<AudioSource>().ToSpeakers = false;
        var always = templateObject.AddComponent<template>();
        SceneKit.Label("TemplateCaption", "always listening", new RectF(900, 18, 340, 22), 16, TextAlign.Right).Color = Dim;
        always.noteText = SceneKit.Label("TemplateNote", "Note: -", new RectF(900, 40, 340, 44), 30, TextAlign.Right);
    }
}

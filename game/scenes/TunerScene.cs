using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The tuner scene: detector with its start button, the dial and needle, the strings with their marker, the light, readout and sliders.</summary>
public static class TunerScene
{
    /// <summary>Where the needle turns, in scene units.</summary>
    public static readonly Vector3 Pivot = new(-4.36f, -1.4f, 0);

    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color LightOn = new(0.3f, 1f, 0.45f);
    private static readonly Color LightOff = new(0.2f, 0.23f, 0.28f);

    /// <summary>The mode button's caption for the tuner's state.</summary>
    public static string ModeCaption(NoteFreqency tuner) =>
        (tuner.isTuningString ? "String mode" : "Free mode") + (tuner.isStart ? ", needle on" : ", needle off");

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SceneKit.Title("Tuner");
        SceneKit.SceneButton("◀ Mic lab", new RectF(24, 24, 240, 52), BuildList.MicLab);
        SceneKit.SceneButton("Songs ▶", SceneKit.NextSlot, BuildList.Songs);

        var detectorObject = new GameObject("PitchDetection");
        // The looped microphone is only analysed: the player hears the guitar itself, not a delayed copy.
        detectorObject.AddComponent<AudioSource>().ToSpeakers = false;
        var detector = detectorObject.AddComponent<PitchDetection>();

        var tuner = new GameObject("NoteFreqency").AddComponent<NoteFreqency>();
        BuildDial(tuner);
        BuildStrings(tuner);
        BuildPanel(detector, tuner);
    }

    private static void BuildDial(NoteFreqency tuner)
    {
        var dial = new GameObject("Dial");
        dial.Transform.Position = Pivot with { Z = 5 };
        dial.AddComponent<SpriteRenderer>().Sprite = TunerPictures.Dial;

        var needle = new GameObject("strelka");
        needle.Transform.Position = Pivot with { Z = 1 };
        var body = needle.CreateChild("NeedleBody");
        body.Transform.LocalPosition = new Vector3(TunerPictures.NeedleLength / 2, 0, 0);
        body.AddComponent<SpriteRenderer>().Sprite = TunerPictures.Needle;

        var hub = new GameObject("Hub");
        hub.Transform.Position = Pivot with { Z = 0.5f };
        hub.Transform.LocalScale = new Vector3(0.34f, 0.34f, 1);
        var hubSprite = hub.AddComponent<SpriteRenderer>();
        hubSprite.Sprite = TunerPictures.Disc;
        hubSprite.Color = new Color(0.85f, 0.87f, 0.92f);

        WorldLabel("Flat", "♭ flat", new Vector3(Pivot.X - 1.45f, Pivot.Y + 0.55f, 0), 0.34f, Dim, new Vector2(1.6f, 0.5f));
        WorldLabel("Sharp", "sharp ♯", new Vector3(Pivot.X + 1.45f, Pivot.Y + 0.55f, 0), 0.34f, Dim, new Vector2(1.6f, 0.5f));

        var lamp = new Vector3(Pivot.X, Pivot.Y - 1.25f, 3);
        var socket = new GameObject("LightSocket");
        socket.Transform.Position = lamp;
        socket.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        var socketSprite = socket.AddComponent<SpriteRenderer>();
        socketSprite.Sprite = TunerPictures.Disc;
        socketSprite.Color = LightOff;
        var light = new GameObject("lightRightTuning");
        light.Transform.Position = lamp with { Z = 2 };
        light.Transform.LocalScale = new Vector3(0.56f, 0.56f, 1);
        var lightSprite = light.AddComponent<SpriteRenderer>();
        lightSprite.Sprite = TunerPictures.Disc;
        lightSprite.Color = LightOn;
        light.SetActive(false);
        WorldLabel("InTuneCaption", "in tune", new Vector3(Pivot.X + 0.95f, lamp.Y, 0), 0.28f, Dim, new Vector2(1.2f, 0.4f));

        tuner.strelka = needle;
        tuner.lightRightTuning = light;
    }

    private static void BuildStrings(NoteFreqency tuner)
    {
        // The marker's local places are given relative to this parent; it sits at the origin so they agree with the world row of names.
        var strings = new GameObject("Strings");
        foreach (var open in tuner.Tuning.Strings)
            WorldLabel("String " + open.Letter, open.Letter, new Vector3(open.X, NoteFreqency.Y, 0), 0.46f, Color.White, new Vector2(0.8f, 0.6f), strings);
        var marker = strings.CreateChild("SelectedCircle");
        marker.Transform.Position = new Vector3(-50, NoteFreqency.Y, NoteFreqency.Z);
        marker.Transform.LocalScale = new Vector3(0.78f, 0.78f, 1);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.Sprite = TunerPictures.Ring;
        ring.Color = new Color(1f, 0.75f, 0.2f);
        tuner.CirclePos = marker;

        var marked = strings.AddComponent<MarkedString>();
        marked.tuner = tuner;
        marked.caption = SceneKit.Label("MarkedString", MarkedString.NoneCaption, new RectF(110, 596, 440, 26), 20, TextAlign.Center);
        marked.caption.Color = Dim;
    }

    private static void BuildPanel(PitchDetection detector, NoteFreqency tuner)
    {
        const float left = 680;
        const float width = 560;
        var start = SceneKit.Button("StartButton", PitchDetection.StartCaption, new RectF(left, 104, width, 56), detector.StartButton);
        detector._startButtonText = start.CaptionLabel;

        var mode = SceneKit.Button("ModeButton", ModeCaption(tuner), new RectF(left, 172, width, 48));
        mode.Background = new Color(0.26f, 0.3f, 0.38f);
        mode.OnClick.AddListener(() =>
        {
            tuner.ClickStart();
            mode.CaptionLabel?.Text = ModeCaption(tuner);
        });

        var readout = new GameObject("DisplayPitch").AddComponent<DisplayPitch>();
        readout._displayText = SceneKit.Label("Readout", "", new RectF(left, 236, width, 112), 22);
        readout._pitchDetection = detector;
        readout._noteFreqency = tuner;

        var sliders = new GameObject("TuningPitchSliders").AddComponent<TuningPitchSliders>();
        sliders._pitchDetection = detector;
        (sliders.cumulativeDetectionsText, sliders.cumulativeDetectionsSlider, sliders.minCD, sliders.maxCD) = SliderRow("CumulativeDetections", 372, 1, 50, true);
        (sliders.pitchTimeIntervalText, sliders.pitchTimeIntervalSlider, sliders.minPTI, sliders.maxPTI) = SliderRow("PitchTimeInterval", 454, 20, 200, true);
        (sliders.minVolumeDbText, sliders.minVolumeDBSlider, sliders.minVDb, sliders.maxVDb) = SliderRow("MinVolumeDb", 536, -80, 0, false);
    }

    private static (Label Value, Slider Slider, Label Min, Label Max) SliderRow(string name, float y, float min, float max, bool whole)
    {
        var value = SceneKit.Label(name + "Text", "", new RectF(680, y, 560, 28), 20);
        var slider = new GameObject(name + "Slider").AddComponent<Slider>();
        slider.Rect = new RectF(744, y + 34, 432, 24);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var low = SceneKit.Label(name + "Min", "", new RectF(680, y + 32, 56, 28), 18, TextAlign.Right);
        var high = SceneKit.Label(name + "Max", "", new RectF(1184, y + 32, 56, 28), 18);
        low.Color = Dim;
        high.Color = Dim;
        return (value, slider, low, high);
    }

    private static Label WorldLabel(string name, string text, Vector3 position, float size, Color color, Vector2 box, GameObject? parent = null)
    {
        var label = SceneKit.Label(name, text, default, size, TextAlign.Center, parent);
        label.WorldSpace = true;
        label.WorldSize = box;
        label.Color = color;
        label.Transform.Position = position;
        return label;
    }
}

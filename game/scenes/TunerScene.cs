/*
 * Assembles the tuner scene and wires its parts together, partly from sprites in world units and
 * partly from screen controls in reference pixels, with ToScreen lining the two up. Build first
 * makes the detector from the stored settings, then the tuner and its tools, since the helpers
 * that follow only fill in fields of these three or pass them on. BuildDial gives the tuner its
 * needle and light, BuildCents adds the cents readout, BuildStrings the row of string buttons and
 * the reference tone, and BuildPanel the controls on the right. Later changes arrive through the
 * handlers attached here.
 */
using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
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
    private static readonly Color Trough = new(0.19f, 0.21f, 0.27f);
    /// <summary>
    /// The factor between the two coordinate systems: ten world units fill the screen's height, so
    /// one unit is 72 pixels at a reference height of 720.
    /// </summary>
    private const float PixelsPerUnit = Screen.ReferenceHeight / 10f;
    private const float FineWidth = 360;
    private const int FineStripes = 12;

    /// <summary>The mode button's caption for the tuner's state.</summary>
    public static string ModeCaption(NoteFreqency tuner) =>
        (tuner.isTuningString ? "String mode" : "Free mode") + (tuner.isStart ? ", needle on" : ", needle off");

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SceneKit.Title("Tuner");
        SceneKit.SceneButton("◀ Mic lab", new RectF(24, 24, 240, 52), BuildList.MicLab);
        SceneKit.SceneButton("Songs ▶", SceneKit.NextSlot, BuildList.Songs);

        // One settings object serves the detector, the tools and the input chooser's callback, so
        // a choice saved by one of them does not overwrite another's with an older copy.
        var settings = TunerSettings.Current;
        var detector = ListeningChain.Build(ListeningSetup.From(settings, TunerSettings.MicrophoneGiven));

        var tuner = new GameObject("NoteFreqency").AddComponent<NoteFreqency>();
        var tools = new GameObject("TunerTools").AddComponent<TunerTools>();
        // The tools get their tuner, detector and settings before BuildStrings and BuildPanel
        // attach handlers that call into them.
        tools.tuner = tuner;
        tools.detector = detector;
        tools.settings = settings;
        BuildDial(tuner);
        BuildCents(tuner, detector);
        BuildStrings(tuner, tools);
        BuildPanel(detector, tuner, tools, settings);
    }

    private static void BuildDial(NoteFreqency tuner)
    {
        var dial = new GameObject("Dial");
        // A smaller Z lies in front. The dial at 5 is behind the lamp socket at 3, the light at 2,
        // the needle at 1 and the hub at 0.5, which covers the needle's root.
        dial.Transform.Position = Pivot with { Z = 5 };
        dial.AddComponent<SpriteRenderer>().Sprite = TunerPictures.Dial;

        var needle = new GameObject("strelka");
        needle.Transform.Position = Pivot with { Z = 1 };
        var body = needle.CreateChild("NeedleBody");
        // The sprite is centred on its object, so it is moved out by half its length, 1.35 units,
        // to put its root on the parent's origin. Turning the parent then swings the needle about
        // the pivot instead of about its own middle.
        body.Transform.LocalPosition = new Vector3(TunerPictures.NeedleLength / 2, 0, 0);
        body.AddComponent<SpriteRenderer>().Sprite = TunerPictures.Needle;

        var hub = new GameObject("Hub");
        hub.Transform.Position = Pivot with { Z = 0.5f };
        hub.Transform.LocalScale = new Vector3(0.34f, 0.34f, 1);
        var hubSprite = hub.AddComponent<SpriteRenderer>();
        hubSprite.Sprite = TunerPictures.Disc;
        hubSprite.Color = new Color(0.85f, 0.87f, 0.92f);

        SceneKit.WorldLabel("Flat", "♭ flat", new Vector3(Pivot.X - 1.45f, Pivot.Y + 0.55f, 0), 0.34f, Dim, new Vector2(1.6f, 0.5f));
        SceneKit.WorldLabel("Sharp", "sharp ♯", new Vector3(Pivot.X + 1.45f, Pivot.Y + 0.55f, 0), 0.34f, Dim, new Vector2(1.6f, 0.5f));

        // Socket and light share this centre, 1.25 units below the pivot. The light is slightly
        // smaller, 0.56 against 0.62, so a dark rim stays visible around it.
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
        // Only the light is switched off; the socket behind it stays and shows as the unlit lamp.
        light.SetActive(false);
        SceneKit.WorldLabel("InTuneCaption", "in tune", new Vector3(Pivot.X + 0.95f, lamp.Y, 0), 0.28f, Dim, new Vector2(1.2f, 0.4f));

        tuner.strelka = needle;
        tuner.lightRightTuning = light;
    }

    private static void BuildCents(NoteFreqency tuner, PitchDetection detector)
    {
        // The readout is a screen control but belongs above the dial, so its middle is taken from
        // the pivot: -4.36 units is about 314 pixels left of the screen's centre. Moving the pivot
        // sideways moves the readout too.
        var centre = ToScreen(Pivot).X;
        var readout = new GameObject("CentsReadout").AddComponent<CentsReadout>();
        readout.tuner = tuner;
        readout.detector = detector;
        readout.caption = SceneKit.Label("Cents", CentsReadout.NoReadingCaption, new RectF(centre - 200, 92, 400, 56), 44, TextAlign.Center);

        var band = new RectF(centre - FineWidth / 2, 158, FineWidth, 40);
        var fine = new GameObject("FineView");
        // The background is made before the stripes, so that they lie over it.
        var back = fine.CreateChild("FineBand").AddComponent<Image>();
        back.Rect = band;
        back.Color = Trough;
        var stripes = new Image[FineStripes];
        for (var i = 0; i < stripes.Length; i++)
        {
            stripes[i] = fine.CreateChild("FineStripe" + i).AddComponent<Image>();
            // Each stripe starts out covering the whole band. The readout receives the band along
            // with the stripes, so it has the bounds to place them in.
            stripes[i].Rect = band;
        }
        SceneKit.Label("FineFlat", "♭", new RectF(band.X - 34, band.Y, 28, band.Height), 24, TextAlign.Center, fine).Color = Dim;
        SceneKit.Label("FineSharp", "♯", new RectF(band.X + band.Width + 6, band.Y, 28, band.Height), 24, TextAlign.Center, fine).Color = Dim;
        // Band, stripes and the two signs are children of this object, so this one switch hides or
        // shows them together.
        fine.SetActive(false);
        readout.fineView = fine;
        readout.band = band;
        readout.stripes = stripes;
    }

    private static void BuildStrings(NoteFreqency tuner, TunerTools tools)
    {
        // The marker's local places are given relative to this parent; it sits at the origin so they agree with the world row of names.
        var strings = new GameObject("Strings");
        // Made before the string buttons so that it lies behind their names. It starts disabled,
        // and its place in the corner is only a starting value.
        var glow = strings.CreateChild("LockGlow").AddComponent<Image>();
        glow.Sprite = TunerPictures.Disc;
        glow.Color = new Color(1f, 0.75f, 0.2f, 0.3f);
        glow.Rect = new RectF(0, 0, 58, 58);
        glow.Enabled = false;
        tools.lockGlow = glow;
        // One button for each string of the tuning the tuner holds now. The array keeps the order
        // of Tuning.Strings, so one index means the same string in both.
        var buttons = new Button[tuner.Tuning.Strings.Count];
        for (var s = 0; s < buttons.Length; s++)
        {
            var open = tuner.Tuning.Strings[s];
            var place = new Vector3(open.X, NoteFreqency.Y, 0);
            // The name is a screen control, while the marker ring moves in world units. Converting
            // the string's world place keeps the two together: a string at X = 1 gets its button
            // centred 72 pixels right of the middle.
            var centre = ToScreen(place);
            var obj = strings.CreateChild("String " + (s + 1));
            obj.Transform.Position = place;
            // The background is clear so that the lock glow behind the name shows through. The box
            // is 60 by 50, offset by half of each to centre it.
            var button = DialogParts.CaptionedButton(obj, TunerTools.StringCaption(open), new RectF(centre.X - 30, centre.Y - 25, 60, 50), Color.Clear, 30);
            // A for loop has one variable for all its rounds, and the handler runs long after the
            // loop. Without this copy, each button would pass the final value of s, which is one
            // past the last string.
            var index = s;
            button.OnClick.AddListener(() => tools.ToggleLock(index));
            buttons[s] = button;
        }
        tools.stringButtons = buttons;

        var marker = strings.CreateChild("SelectedCircle");
        // Far to the left of the camera's view, so no string looks marked until the tuner moves
        // the ring.
        marker.Transform.Position = new Vector3(-50, NoteFreqency.Y, NoteFreqency.Z);
        marker.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.Sprite = TunerPictures.Ring;
        ring.Color = new Color(1f, 0.75f, 0.2f);
        tuner.CirclePos = marker;

        var marked = strings.AddComponent<MarkedString>();
        marked.tuner = tuner;
        marked.caption = SceneKit.Label("MarkedString", MarkedString.NoneCaption, new RectF(110, 596, 440, 26), 20, TextAlign.Center);
        marked.caption.Color = Dim;

        var toneObject = new GameObject("ReferenceTone");
        // This source is meant to be heard, so unlike those of the Mic lab it is not kept off the
        // speakers.
        var tone = toneObject.AddComponent<AudioSource>();
        tone.Volume = 0.8f;
        tools.tone = tone;
        var play = SceneKit.Button("PlayButton", TunerTools.PlayCaption, new RectF(552, 640, 100, 44), tools.PlayReference);
        play.CaptionLabel!.FontSize = 20;
        // The button starts hidden; the tools keep a reference to it and can bring it up.
        play.GameObject.SetActive(false);
        tools.playButton = play;
    }

    private static void BuildPanel(PitchDetection detector, NoteFreqency tuner, TunerTools tools, TunerSettings settings)
    {
        // The panel spans x 680 to 1240. SliderRow has the same edges written into its own
        // numbers, so a change here must be made there too.
        const float left = 680;
        const float width = 560;
        var start = SceneKit.Button("StartButton", PitchDetection.StartCaption, new RectF(left, 96, width, 50), detector.StartButton);
        start.CaptionLabel!.FontSize = 24;
        // The detector is given the caption itself, so the button's text can follow the detector's
        // state.
        detector._startButtonText = start.CaptionLabel;

        // Chooser and button need each other: the button calls chooser.Next, and the chooser
        // writes to the button's caption. So the chooser is made first and its fields are filled
        // in once the button exists.
        var chooser = new GameObject("InputChooser").AddComponent<InputChooser>();
        var input = PanelButton("InputButton", InputChooser.NoneCaption, new RectF(left, 154, width, 40), chooser.Next);
        chooser.detector = detector;
        chooser.caption = input.CaptionLabel;
        // Stores the chosen input's name and saves at once, so that the choice is kept without a
        // separate save step.
        chooser.chosen = name =>
        {
            settings.Microphone = name;
            settings.Save();
        };

        var meter = new GameObject("LevelMeter").AddComponent<LevelMeter>();
        meter.detector = detector;
        meter.bar = new RectF(left, 208, 440, 14);
        // Trough, fill and gate are made in this order so that the later ones lie over the
        // earlier.
        var trough = meter.GameObject.CreateChild("MeterTrough").AddComponent<Image>();
        trough.Rect = meter.bar;
        trough.Color = Trough;
        meter.fill = meter.GameObject.CreateChild("MeterFill").AddComponent<Image>();
        // The fill starts at zero width, an empty meter, with the bar's left edge, top and height
        // already right. The gate gets only a colour here, as its place depends on the detector's
        // threshold.
        meter.fill.Rect = meter.bar with { Width = 0 };
        meter.gate = meter.GameObject.CreateChild("MeterGate").AddComponent<Image>();
        meter.gate.Color = new Color(1f, 0.78f, 0.35f);
        // Begins 12 pixels after the bar's end at x 1120 and takes the remaining 108 pixels up to
        // the panel's right edge.
        meter.caption = SceneKit.Label("NoSignal", LevelMeter.NoSignalCaption, new RectF(left + 452, 200, width - 452, 30), 18);
        meter.caption.Color = Dim;

        var mode = PanelButton("ModeButton", ModeCaption(tuner), new RectF(left, 246, width, 40));
        // Attached after the button is made, because the handler uses the button's own caption.
        // The tuner is switched first and the caption read afterwards; the other way round it
        // would show the state just left.
        mode.OnClick.AddListener(() =>
        {
            tuner.ClickStart();
            mode.CaptionLabel?.Text = ModeCaption(tuner);
        });
        // The tools can change the mode without this button being pressed, so they get a way to
        // bring its caption up to date.
        tools.modeChanged = () => mode.CaptionLabel?.Text = ModeCaption(tuner);

        tools.tuningButton = PanelButton("TuningButton", Tuning.Standard.Caption, new RectF(left, 294, width, 40), tools.NextTuning);
        // Lower button, pitch and raise button fill the row without gaps: 120, 320 and 120 pixels
        // make up the width of 560.
        tools.lowerButton = PanelButton("LowerA4", TunerTools.LowerCaption, new RectF(left, 342, 120, 40), tools.LowerReferencePitch);
        tools.raiseButton = PanelButton("RaiseA4", TunerTools.RaiseCaption, new RectF(left + width - 120, 342, 120, 40), tools.RaiseReferencePitch);
        tools.referenceLabel = SceneKit.Label("ReferencePitch", TunerTools.PitchCaption(NoteFreqency.StandardPitch), new RectF(left + 120, 342, width - 240, 40), 24, TextAlign.Center);

        var readout = new GameObject("DisplayPitch").AddComponent<DisplayPitch>();
        readout._displayText = SceneKit.Label("Readout", "", new RectF(left, 398, width, 80), 20);
        readout._pitchDetection = detector;
        readout._noteFreqency = tuner;

        // The rows below set each slider's range: 1 to 50 and 20 to 200 in whole numbers, and -80
        // to 0 with fractions allowed.
        var sliders = new GameObject("TuningPitchSliders").AddComponent<TuningPitchSliders>();
        sliders._pitchDetection = detector;
        (sliders.cumulativeDetectionsText, sliders.cumulativeDetectionsSlider, sliders.minCD, sliders.maxCD) = SliderRow("CumulativeDetections", 490, 1, 50, true);
        (sliders.pitchTimeIntervalText, sliders.pitchTimeIntervalSlider, sliders.minPTI, sliders.maxPTI) = SliderRow("PitchTimeInterval", 530, 20, 200, true);
        (sliders.minVolumeDbText, sliders.minVolumeDBSlider, sliders.minVDb, sliders.maxVDb) = SliderRow("MinVolumeDb", 570, -80, 0, false);
    }

    private static Button PanelButton(string name, string caption, RectF rect, Action? onClick = null)
    {
        var button = SceneKit.Button(name, caption, rect, onClick);
        // A greyer background and smaller text than the common button, which leaves the start
        // button as the most prominent one on the panel.
        button.Background = new Color(0.26f, 0.3f, 0.38f);
        button.CaptionLabel!.FontSize = 20;
        return button;
    }

    // One line per setting: its value on the left, the slider between its minimum and maximum on the right.
    private static (Label Value, Slider Slider, Label Min, Label Max) SliderRow(string name, float y, float min, float max, bool whole)
    {
        // The labels are made empty; their texts are left to the component that receives them.
        var value = SceneKit.Label(name + "Text", "", new RectF(680, y, 300, 30), 18);
        var slider = new GameObject(name + "Slider").AddComponent<Slider>();
        // Seven pixels down centres the 16 pixel slider in the 30 pixel row. It runs from 1028 to
        // 1188, with 8 pixels between it and the limit on either side.
        slider.Rect = new RectF(1028, y + 7, 160, 16);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var low = SceneKit.Label(name + "Min", "", new RectF(980, y, 40, 30), 16, TextAlign.Right);
        var high = SceneKit.Label(name + "Max", "", new RectF(1196, y, 44, 30), 16);
        low.Color = Dim;
        high.Color = Dim;
        // Three of the four parts are labels, so the compiler would not notice a swap; the order
        // must match the assignments in BuildPanel.
        return (value, slider, low, high);
    }

    // Where a point of the world lands in the reference layout: the camera shows 10 units of height across 720 pixels.
    private static Vector2 ToScreen(Vector3 world) =>
        new(Screen.ReferenceWidth / 2f + world.X * PixelsPerUnit, Screen.ReferenceHeight / 2f - world.Y * PixelsPerUnit);
}

using Fretline.Platform.Engine;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>A demonstration detector with its own button: it opens the first microphone when it starts and shows the sung or played note while the button is on.</summary>
public class SampleUse : DemoNoteDetector
{
    /// <summary>The button's caption while not detecting.</summary>
    public const string StartCaption = "Press and start singing!";

    /// <summary>The button's caption while detecting.</summary>
    public const string StopCaption = "Stop detecting notes";

    /// <summary>The label's text while not detecting.</summary>
    public const string IdleText = "Note: -";

    /// <summary>Where the button is drawn, in reference pixels from the top left.</summary>
    public static readonly RectF ButtonRect = new(40, 20, 200, 60);

    internal bool listening;
    internal readonly int startMidiNote = 35;
    internal readonly int endMidiNote = 86;
    internal readonly int[] notePositions = BuildPositions();
#pragma warning disable CS0414, IDE0052, CS0169, IDE0051 // held for a drawing of the note that nothing reads yet
    private readonly int top_down_margin = 20;
    private float ratio;
#pragma warning restore CS0414, IDE0052, CS0169, IDE0051

    protected override bool LogsSetting => false;

    protected override string QuietText(float level) => "Note: <<" + NumberText.Format(level);

    /// <summary>The staff position of a MIDI note: diatonic steps above B1, negative for a sharpened note; notes outside B1 to D6 take the nearest end.</summary>
    public int notePosition(int note)
    {
        var i = Math.Clamp(note - startMidiNote, 0, endMidiNote - startMidiNote);
        return notePositions[i];
    }

    /// <summary>Looks up the note's staff position; nothing is drawn.</summary>
    public void drawNote(int note) => notePosition(note);

    protected override void Start() => SetUp();

    protected override bool setUptMic()
    {
        Source?.Volume = 1.0f;
        return base.setUptMic();
    }

    protected override void Update()
    {
        if (!listening)
        {
            Show(Problem ?? IdleText);
            return;
        }
        Detect();
    }

    protected override void OnGUI()
    {
        if (!Gui.Button(ButtonRect, listening ? StopCaption : StartCaption))
            return;
        if (!listening)
        {
            listening = true;
            // A press that cannot start the microphone leaves the button where it was, with the reason on the label.
            if (!(selectedDevice == null ? SetUp() : setUptMic()))
                listening = false;
        }
        else
        {
            listening = false;
            StopMicrophone();
        }
    }

    protected override void OnSelected(int note) => drawNote(note);

    private static int[] BuildPositions()
    {
        int[] steps = [0, 1, 1, 2, 2, 3, 4, 4, 5, 5, 6, 6];
        var positions = new int[60];
        for (var i = 0; i < positions.Length; i++)
        {
            var r = i % 12;
            var position = 7 * (i / 12) + steps[r];
            positions[i] = r is 2 or 4 or 7 or 9 or 11 ? -position : position;
        }
        return positions;
    }
}

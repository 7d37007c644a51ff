using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// Counts the player in: through the measure before the song's first note (and before each pass of a loop) its beats
/// show big on the board ("4 3 2 1") and, unless the player turned it off, a click sounds on each; the first beat's
/// click is higher.
/// </summary>
public class CountIn : Behaviour
{
    /// <summary>Caption of the click button while the click is on.</summary>
    public const string ClickOnCaption = "Click: on";

    /// <summary>Caption of the click button while the click is off.</summary>
    public const string ClickOffCaption = "Click: off";

    // The click lies above the pitches the detector reads, so the microphone never takes it for a note, in Hz.
    private const float ClickHz = 2600, AccentHz = 3400;
    private const float ClickSeconds = 0.03f;

    /// <summary>The spawner whose schedule gives the count-in.</summary>
    public NoteCreator? creator;

    /// <summary>The big beat number.</summary>
    public Label? label;

    /// <summary>The source the click plays through.</summary>
    public AudioSource? click;

    /// <summary>The button that turns the click on and off.</summary>
    public Button? clickButton;

    /// <summary>Whether the count-in clicks.</summary>
    public bool clickOn = true;

    private readonly CachedText<int> _number = new(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private AudioClip? _tick;
    private AudioClip? _accent;
    private long _beat = -1;

    /// <summary>Called with the click's new state when the player turns it on or off.</summary>
    public Action<bool>? clickChanged;

    /// <summary>The beat being counted (4, 3, 2, 1), 0 outside the count-in.</summary>
    public int Counting { get; private set; }

    /// <summary>Bound to the click button: turns the click off when on and on when off.</summary>
    public void ToggleClick()
    {
        clickOn = !clickOn;
        ShowClick();
        clickChanged?.Invoke(clickOn);
    }

    protected override void Start()
    {
        var rate = AudioSettings.OutputSampleRate;
        _tick = Click("Click", ClickHz, rate);
        _accent = Click("Accent", AccentHz, rate);
        label?.GameObject.SetActive(false);
        ShowClick();
    }

    protected override void Update()
    {
        var schedule = creator?.Schedule;
        if (schedule == null)
            return;
        // A loop counts in before every pass.
        var (pass, now) = schedule.PassAt(creator!.BoardTime);
        var beats = schedule.CountIn;
        var current = -1;
        for (var k = 0; k < beats.Count && beats[k].Time <= now; k++)
            current = k;
        var counting = now < schedule.CountInEnd && current >= 0 ? beats[current].CountIn : 0;
        var beat = (long)pass * beats.Count + current;
        if (beat != _beat && counting > 0)
        {
            _beat = beat;
            if (clickOn && click != null)
            {
                click.Clip = current == 0 ? _accent : _tick;
                click.Play();
            }
        }
        if (counting == Counting)
            return;
        Counting = counting;
        if (label == null)
            return;
        label.GameObject.SetActive(counting > 0);
        if (counting > 0)
            _number.Show(label, counting);
    }

    private void ShowClick() => clickButton?.CaptionLabel?.Text = clickOn ? ClickOnCaption : ClickOffCaption;

    // A short tone that dies away at once: heard as a tick.
    private static AudioClip Click(string name, float hz, int rate)
    {
        var frames = (int)(ClickSeconds * rate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / rate;
            data[i] = 0.6f * MathF.Sin(2 * MathF.PI * hz * t) * MathF.Exp(-t / (ClickSeconds / 5));
        }
        var clip = AudioClip.Create(name, frames, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }
}

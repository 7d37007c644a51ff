using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>The tuner's tools: the reference pitch buttons, the tuning button, the string names that lock the tuner to one string, and the reference tone of the locked string; the settings they change are kept.</summary>
public class TunerTools : Behaviour
{
    /// <summary>Caption of the button that lowers A4 by 1 Hz.</summary>
    public const string LowerCaption = "A4 \u2212";

    /// <summary>Caption of the button that raises A4 by 1 Hz.</summary>
    public const string RaiseCaption = "A4 +";

    /// <summary>Caption of the reference tone's button.</summary>
    public const string PlayCaption = "Play \u25B6";

    /// <summary>Length of the reference tone, in seconds.</summary>
    public const float ToneSeconds = 3;

    private static readonly Color Standard = new(0.93f, 0.94f, 0.97f);
    private static readonly Color Moved = new(1f, 0.78f, 0.35f);

    /// <summary>The tuner whose settings the tools change.</summary>
    public NoteFreqency? tuner;

    /// <summary>The detector, which names notes at the same reference pitch.</summary>
    public PitchDetection? detector;

    /// <summary>The settings the tools start from and keep; none: nothing is kept.</summary>
    public TunerSettings? settings;

    /// <summary>"A4 = 440 Hz".</summary>
    public Label? referenceLabel;

    /// <summary>The button that lowers A4.</summary>
    public Button? lowerButton;

    /// <summary>The button that raises A4.</summary>
    public Button? raiseButton;

    /// <summary>The button that steps through the tunings, captioned with the tuning.</summary>
    public Button? tuningButton;

    /// <summary>The six string names, lowest string first; pressing one locks the tuner to it, pressing it again releases it.</summary>
    public Button[] stringButtons = [];

    /// <summary>The glow behind the locked string's name, shown only while a string is locked.</summary>
    public Image? lockGlow;

    /// <summary>The reference tone's button, shown while a string is locked.</summary>
    public Button? playButton;

    /// <summary>The source that sounds the reference tone.</summary>
    public AudioSource? tone;

    /// <summary>Called when a string lock has put the tuner into string mode, so the mode button can say so.</summary>
    public Action? modeChanged;

    private int _toneNote = -1;
    private float _toneHz;
    private int _shownLock = int.MinValue;

    /// <summary>The label's text for a reference pitch in Hz: "A4 = 440 Hz".</summary>
    public static string PitchCaption(int a4) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"A4 = {a4} Hz");

    /// <summary>A string button's caption: the note's letter, then its octave in a fainter colour ("E2").</summary>
    public static string StringCaption(OpenString open) => open.Letter + "<color=#8f98aa>" + open.Note.Octave.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>";

    /// <summary>Bound to "A4 +": raises the reference pitch by 1 Hz, up to 466 Hz.</summary>
    public void RaiseReferencePitch() => MoveReferencePitch(+1);

    /// <summary>Bound to "A4 −": lowers the reference pitch by 1 Hz, down to 415 Hz.</summary>
    public void LowerReferencePitch() => MoveReferencePitch(-1);

    /// <summary>Bound to the tuning button: the next tuning, back to standard after the last.</summary>
    public void NextTuning()
    {
        if (tuner == null)
            return;
        var next = tuner.Tuning.Next();
        tuner.SetTuning(next);
        EngineLog.Write(next.Caption);
        ShowTuning();
        if (settings != null)
        {
            settings.Tuning = next;
            settings.Save();
        }
    }

    /// <summary>Bound to string name s (lowest 0): locks the tuner to that string in string mode, or releases the lock when it already holds it.</summary>
    public void ToggleLock(int s)
    {
        if (tuner == null || s < 0 || s >= tuner.Tuning.Strings.Count)
            return;
        if (tuner.LockedIndex == s)
        {
            tuner.ReleaseLock();
            EngineLog.Write("Lock released");
        }
        else
        {
            if (!tuner.isTuningString)
            {
                // Pressing a string asks to tune it, so the needle starts in string mode.
                tuner.isTuningString = true;
                tuner.isStart = true;
                modeChanged?.Invoke();
            }
            tuner.LockString(s);
            EngineLog.Write("Locked to " + tuner.Tuning.Strings[s].Name);
        }
        ShowLock();
    }

    /// <summary>Bound to "Play ▶": sounds the locked string's note as a plucked string at the reference pitch in use.</summary>
    public void PlayReference()
    {
        if (tuner?.LockedString is not { } open || tone == null)
            return;
        var note = tuner.Tuning.Notes[tuner.LockedIndex];
        var hz = tuner.NoteFrequency(note);
        // The pluck is made again only for another note or reference pitch.
        if (tone.Clip == null || note != _toneNote || hz != _toneHz)
        {
            tone.Clip = AudioClip.PluckedString(open.Name, hz, ToneSeconds, AudioSettings.OutputSampleRate);
            _toneNote = note;
            _toneHz = hz;
        }
        tone.Play();
        EngineLog.Write($"Reference tone {open.Name} at {hz:0.00} Hz");
    }

    protected override void Start()
    {
        if (tuner != null && settings != null)
        {
            tuner.SetReferencePitch(settings.ReferencePitch);
            tuner.SetTuning(settings.Tuning);
        }
        detector?.ReferencePitch = tuner?.ReferencePitch ?? NoteFreqency.StandardPitch;
        ShowReferencePitch();
        ShowTuning();
    }

    // The lock is released by the tuner itself when the tuning changes, so the highlight follows it every frame.
    protected override void Update()
    {
        if (tuner != null && tuner.LockedIndex != _shownLock)
            ShowLock();
    }

    private void MoveReferencePitch(int step)
    {
        if (tuner == null)
            return;
        var a4 = Math.Clamp(tuner.ReferencePitch + step, NoteFreqency.MinReferencePitch, NoteFreqency.MaxReferencePitch);
        if (a4 == tuner.ReferencePitch)
            return;
        tuner.SetReferencePitch(a4);
        detector?.ReferencePitch = a4;
        EngineLog.Write(PitchCaption(a4));
        ShowReferencePitch();
        if (settings != null)
        {
            settings.ReferencePitch = a4;
            settings.Save();
        }
    }

    private static RectF Square(System.Numerics.Vector2 centre, float side) => new(centre.X - side / 2, centre.Y - side / 2, side, side);

    private void ShowReferencePitch()
    {
        var a4 = tuner?.ReferencePitch ?? NoteFreqency.StandardPitch;
        if (referenceLabel != null)
        {
            referenceLabel.Text = PitchCaption(a4);
            referenceLabel.Color = a4 == NoteFreqency.StandardPitch ? Standard : Moved;
        }
        lowerButton?.Interactable = a4 > NoteFreqency.MinReferencePitch;
        raiseButton?.Interactable = a4 < NoteFreqency.MaxReferencePitch;
    }

    private void ShowTuning()
    {
        if (tuner == null)
            return;
        tuningButton?.CaptionLabel?.Text = tuner.Tuning.Caption;
        var strings = tuner.Tuning.Strings;
        for (var s = 0; s < stringButtons.Length && s < strings.Count; s++)
            stringButtons[s].CaptionLabel?.Text = StringCaption(strings[s]);
        ShowLock();
    }

    private void ShowLock()
    {
        var locked = tuner?.LockedIndex ?? -1;
        _shownLock = locked;
        if (lockGlow != null)
        {
            var on = locked >= 0 && locked < stringButtons.Length;
            if (on)
                lockGlow.Rect = Square(stringButtons[locked].Rect.Center, lockGlow.Rect.Width);
            lockGlow.Enabled = on;
        }
        if (playButton != null && playButton.GameObject.ActiveSelf != (locked >= 0))
            playButton.GameObject.SetActive(locked >= 0);
    }
}

using Fretline.Game.Analyser;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>The note vocabulary and the shared note state: the last open string and the last detected note.</summary>
public class BasicUsage : Behaviour
{
    /// <summary>y of the string marker's positions, in scene units.</summary>
    public const float Y = -4.2f;

    /// <summary>z of the string marker's positions, in scene units.</summary>
    public const float Z = 90;

    /// <summary>The scene object named "SelectedCircle", looked up when a component starts.</summary>
    public static GameObject? CirclePos
    {
        get => State.CirclePos;
        set => State.CirclePos = value;
    }

    /// <summary>True once <see cref="tuningPitch"/> has been written.</summary>
    public static bool openStringDetected
    {
        get => State.OpenStringDetected;
        set => State.OpenStringDetected = value;
    }

    /// <summary>True once <see cref="GamePitch"/> has been written.</summary>
    public static bool gameNoteDetected
    {
        get => State.GameNoteDetected;
        set => State.GameNoteDetected = value;
    }

    /// <summary>The scene's level and spectrum analyser, when there is one; no behaviour reads it.</summary>
    public MicDecode? microphone;

    /// <summary>The caption of the start button; gets "Start" when the component starts.</summary>
    public Label? buttonText;

    /// <summary>A text label of the scene; no behaviour writes it.</summary>
    public Label? displayText;

    private Action? checkNotes;
    private double frequencyError = 50.0;

    /// <summary>The 68 semitones from E1 (0) to B6 (67), by distance in semitones from E1, then <see cref="undefined"/>.</summary>
    public enum Note
    {
        E1,
        F1,
        F_1,
        G1,
        G_1,
        A1,
        A_1,
        B1,
        C2,
        C_2,
        D2,
        D_2,
        E2,
        F2,
        F_2,
        G2,
        G_2,
        A2,
        A_2,
        B2,
        C3,
        C_3,
        D3,
        D_3,
        E3,
        F3,
        F_3,
        G3,
        G_3,
        A3,
        A_3,
        B3,
        C4,
        C_4,
        D4,
        D_4,
        E4,
        F4,
        F_4,
        G4,
        G_4,
        A4,
        A_4,
        B4,
        C5,
        C_5,
        D5,
        D_5,
        E5,
        F5,
        F_5,
        G5,
        G_5,
        A5,
        A_5,
        B5,
        C6,
        C_6,
        D6,
        D_6,
        E6,
        F6,
        F_6,
        G6,
        G_6,
        A6,
        A_6,
        B6,
        undefined,
    }

    /// <summary>The open-string note matched last, or <see cref="Note.undefined"/>; writing it sets <see cref="openStringDetected"/>.</summary>
    public static Note tuningPitch
    {
        get => State.Note;
        set
        {
            State.Note = value;
            openStringDetected = true;
        }
    }

    /// <summary>The nearest note detected last, or <see cref="Note.undefined"/>; writing it sets <see cref="gameNoteDetected"/>.</summary>
    public static Note GamePitch
    {
        get => State.GameNote;
        set
        {
            gameNoteDetected = true;
            State.GameNote = value;
        }
    }

    // The state lives with the game, as long as it runs, across scene loads.
    private static NoteState State => EngineState.Of<NoteState>();

    internal Action? CheckNotes => checkNotes;

    internal double FrequencyError => frequencyError;

    /// <summary>Keeps a note comparison for later; nothing invokes it yet.</summary>
    public void setNoteCompareAction(Action act) => checkNotes = act;

    /// <summary>Bound to a button; does nothing.</summary>
    public void ButtonPressed()
    {
    }

    // Tests start every case from the zeroed state that a fresh run has.
    internal static void ResetState()
    {
        CirclePos = null;
        openStringDetected = false;
        gameNoteDetected = false;
        State.Note = Note.E1;
        State.GameNote = Note.E1;
    }

    protected override void Start()
    {
        if (buttonText != null)
            buttonText.Text = "Start";
        CirclePos = GameObject.Find("SelectedCircle");
    }
}

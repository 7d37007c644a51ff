using Fretline.Platform.Scenes;

namespace Fretline.Game.Tuner;

/// <summary>The shared note state of a game (the last open string and the last detected note), which the class-wide members of <see cref="BasicUsage"/> show.</summary>
internal sealed class NoteState
{
    public GameObject? CirclePos;
    public bool OpenStringDetected;
    public bool GameNoteDetected;
    public BasicUsage.Note Note;
    public BasicUsage.Note GameNote;
}

using System.Numerics;

namespace Fretline.Platform.Ui;

/// <summary>The input of one frame, filled in by the shell before the frame runs.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in reference pixels.</summary>
    public Vector2 Pointer { get; set; } = new(-1, -1);

    /// <summary>Whether the main button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Whether the main button went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Whether the main button went up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Captions of controls to press this frame, as a player would.</summary>
    public List<string> ScriptedClicks { get; } = [];

    /// <summary>Files dropped on the window this frame.</summary>
    public List<string> DroppedFiles { get; } = [];

    /// <summary>Keys pressed this frame, and keys held long enough to repeat, in order.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>How far the mouse wheel turned this frame, in notches; positive away from the player.</summary>
    public float Wheel { get; set; }

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScriptedClicks.Clear();
        DroppedFiles.Clear();
        KeysPressed.Clear();
        Wheel = 0;
    }
}

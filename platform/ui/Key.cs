namespace Fretline.Platform.Ui;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
    Enter,
    Escape,
    Backspace,
}

using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>The immediate-mode interface, usable inside a component's GUI call.</summary>
public static class Gui
{
    /// <summary>Draws a button and returns true when it was clicked this frame.</summary>
    public static bool Button(RectF rect, string caption) => GameEngine.Require().Immediate.Button(rect, caption);

    /// <summary>Draws a line of text.</summary>
    public static void Label(RectF rect, string text) => GameEngine.Require().Immediate.Label(rect, text);
}

using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>The immediate-mode interface, usable inside a component's GUI call.</summary>
public static class Gui
{
    /// <summary>Draws a button and returns true when it was clicked this frame.</summary>
    public static bool Button(RectF rect, string caption)
    {
        var engine = Engine.Require();
        engine.Draw.AddImmediate(new DrawCommand(DrawKind.ScreenRect, default, default, default, default, rect, new Color(0.22f, 0.24f, 0.3f), null, null, null));
        engine.Draw.AddImmediate(new DrawCommand(DrawKind.ScreenText, default, default, default, default, rect, Color.White, null, null, caption));
        engine.NoteImmediateText(caption);
        return engine.ConsumeImmediateClick(rect, caption);
    }

    /// <summary>Draws a line of text.</summary>
    public static void Label(RectF rect, string text)
    {
        var engine = Engine.Require();
        engine.Draw.AddImmediate(new DrawCommand(DrawKind.ScreenText, default, default, default, default, rect, Color.White, null, null, text));
        engine.NoteImmediateText(text);
    }
}

using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>The immediate-mode pass of a frame: controls drawn by components' GUI calls, their texts, and the scripted clicks left for them.</summary>
internal sealed class ImmediateGui(DrawList draw, InputState input)
{
    private const int MaxCachedTexts = 256;

    private static readonly Color ButtonColor = new(0.22f, 0.24f, 0.3f);

    private readonly List<string> _texts = [];
    private readonly Dictionary<string, List<TextRun>> _runs = [];

    /// <summary>Captions of scripted clicks that no button took this frame.</summary>
    public List<string> PendingClicks { get; } = [];

    /// <summary>Scripted clicks that no control took, in the order made.</summary>
    public List<MissedClick> Missed { get; } = [];

    /// <summary>Texts shown by the pass of the last frame.</summary>
    public IReadOnlyList<string> Texts => _texts;

    public void Begin()
    {
        draw.ClearImmediate();
        _texts.Clear();
    }

    public bool Button(RectF rect, string caption)
    {
        draw.AddImmediate(new DrawCommand(DrawKind.ScreenRect, default, default, default, default, rect, ButtonColor, null, default));
        Label(rect, caption);
        var i = PendingClicks.IndexOf(RichText.Strip(caption));
        if (i >= 0)
        {
            PendingClicks.RemoveAt(i);
            EngineLog.Write($"Click \"{RichText.Strip(caption)}\"");
            return true;
        }
        return input.PointerReleased && rect.Contains(input.Pointer);
    }

    public void Label(RectF rect, string text)
    {
        draw.AddImmediate(new DrawCommand(DrawKind.ScreenText, default, default, default, default, rect, Color.White, null, new TextStyle(RunsOf(text), 0, TextAlign.Center)));
        _texts.Add(text);
    }

    /// <summary>Ends the pass: scripted clicks that nothing took are reported.</summary>
    public void End(int frame)
    {
        foreach (var caption in PendingClicks)
        {
            EngineLog.Write($"No control with the caption \"{caption}\" at frame {frame}");
            Missed.Add(new MissedClick(caption, frame));
        }
        PendingClicks.Clear();
    }

    // Texts drawn every frame are parsed once; a text that changes every frame cannot grow the cache without end.
    private List<TextRun> RunsOf(string text)
    {
        if (_runs.TryGetValue(text, out var runs))
            return runs;
        if (_runs.Count >= MaxCachedTexts)
            _runs.Clear();
        return _runs[text] = RichText.Parse(text);
    }
}

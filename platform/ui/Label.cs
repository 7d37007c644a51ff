using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A text label; its text may carry colour markup, parsed once per change.</summary>
public class Label : UiElement
{
    private string _text = "";
    private List<TextRun>? _runs;
    private string? _plain;
    private bool _markup = true;

    /// <summary>The text as written, markup included.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            _runs = null;
            _plain = null;
        }
    }

    /// <summary>Whether tags in the text are read as markup; off, the text is shown exactly as written (text from outside, such as a file).</summary>
    public bool Markup
    {
        get => _markup;
        set
        {
            if (value == _markup)
                return;
            _markup = value;
            _runs = null;
            _plain = null;
        }
    }

    /// <summary>The text with markup removed.</summary>
    public string PlainText => _plain ??= _markup ? RichText.Strip(_text) : _text;

    /// <summary>The styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _markup ? RichText.Parse(_text) : PlainRuns(_text);

    /// <summary>The colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height: reference pixels on the screen, scene units in world space.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Horizontal alignment in the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Left;

    private static List<TextRun> PlainRuns(string text) => text.Length == 0 ? [] : [new TextRun(text, null, false, false, null)];

    internal override void OnClonedFrom(Behaviour source)
    {
        _runs = null;
        _plain = null;
    }
}

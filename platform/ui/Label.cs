using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A text label; its text may carry colour markup, parsed once per change.</summary>
public class Label : UiElement
{
    private string _text = "";
    private List<TextRun>? _runs;
    private string? _plain;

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

    /// <summary>The text with markup removed.</summary>
    public string PlainText => _plain ??= RichText.Strip(_text);

    /// <summary>The styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichText.Parse(_text);

    /// <summary>The colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height: reference pixels on the screen, scene units in world space.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Horizontal alignment in the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Left;

    internal override void OnClonedFrom(Behaviour source)
    {
        _runs = null;
        _plain = null;
    }
}

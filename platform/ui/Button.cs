using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A push button; its caption is a label, by default the first one on the button's object or its children.</summary>
public class Button : UiElement
{
    private Label? _caption;

    /// <summary>Listeners called on every click.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Whether clicks reach the listeners.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Background colour.</summary>
    public Color Background { get; set; } = new(0.22f, 0.24f, 0.3f);

    /// <summary>The label that shows the caption.</summary>
    public Label? CaptionLabel
    {
        get => _caption ??= GameObject.GetComponentInChildren<Label>();
        set => _caption = value;
    }

    /// <summary>The caption with markup removed; empty without a label.</summary>
    public string Caption => CaptionLabel?.PlainText ?? "";

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (Interactable && Visible)
            OnClick.Invoke();
    }

    internal override void OnClonedFrom(Behaviour source) => OnClick = OnClick.Copy();
}

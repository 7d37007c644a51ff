namespace Fretline.Platform.Ui;

/// <summary>Horizontal alignment of a label's text within its rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

namespace Fretline.Platform.Ui;

/// <summary>A text made from a value only when the value changes, so a frame that shows the same value again builds no string.</summary>
public sealed class CachedText<T>(Func<T, string> format)
{
    private T? _value;
    private string? _text;

    /// <summary>The text of a value, made again only when the value differs from the last one asked for.</summary>
    public string Of(T value)
    {
        if (_text == null || !EqualityComparer<T>.Default.Equals(value, _value))
        {
            _value = value;
            _text = format(value);
        }
        return _text;
    }

    /// <summary>Shows the text of a value in a label, writing the label only when its text is another.</summary>
    public void Show(Label? label, T value)
    {
        if (label == null)
            return;
        var text = Of(value);
        if (!ReferenceEquals(label.Text, text))
            label.Text = text;
    }
}

using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Files;

/// <summary>The pieces the file browser is built of: labels, pictures and small captioned buttons.</summary>
internal static class FileBrowserParts
{
    /// <summary>The colour of a button that does not stand out.</summary>
    public static readonly Color QuietButton = new(0.26f, 0.3f, 0.38f);

    /// <summary>A label of the text at a size, in reference pixels.</summary>
    public static Label Text(GameObject parent, string name, string text, RectF rect, float size, TextAlign align = TextAlign.Left)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.Rect = rect;
        label.FontSize = size;
        label.Align = align;
        return label;
    }

    /// <summary>A plain picture of a colour.</summary>
    public static Image Picture(GameObject parent, string name, RectF rect, Color color)
    {
        var image = parent.CreateChild(name).AddComponent<Image>();
        image.Rect = rect;
        image.Color = color;
        return image;
    }

    /// <summary>A button with its caption centred on it.</summary>
    public static Button SmallButton(GameObject parent, string caption, RectF rect, Action onClick)
    {
        var obj = parent.CreateChild(caption);
        var button = obj.AddComponent<Button>();
        button.Rect = rect;
        button.Background = QuietButton;
        var label = obj.AddComponent<Label>();
        label.Text = caption;
        label.Rect = rect;
        label.FontSize = rect.Height < 40 ? 16 : 24;
        label.Align = TextAlign.Center;
        button.OnClick.AddListener(onClick);
        return button;
    }
}

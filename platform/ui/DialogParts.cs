using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>The pieces the game's dialogs are built of: a backdrop, panels, labels, pictures and small captioned buttons.</summary>
public static class DialogParts
{
    /// <summary>The colour of a button that does not stand out.</summary>
    public static readonly Color QuietButton = new(0.26f, 0.3f, 0.38f);

    /// <summary>A backdrop over the whole screen, dimming it: a button without listeners, so it takes the presses meant for the scene beneath.</summary>
    public static Button Backdrop(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var backdrop = parent.CreateChild("Backdrop").AddComponent<Button>();
        backdrop.Rect = new RectF(-200, -200, Screen.ReferenceWidth + 400, Screen.ReferenceHeight + 400);
        backdrop.Background = new Color(0.02f, 0.03f, 0.05f, 0.72f);
        return backdrop;
    }

    /// <summary>A panel of a colour with rounded corners of a radius, in reference pixels.</summary>
    public static Image Panel(GameObject parent, string name, RectF rect, Color color, int radius)
    {
        var image = Picture(parent, name, rect, color);
        image.Sprite = RoundedPanel.Sprite((int)rect.Width, (int)rect.Height, radius);
        return image;
    }

    /// <summary>A label of the text at a size, in reference pixels.</summary>
    public static Label Text(GameObject parent, string name, string text, RectF rect, float size, TextAlign align = TextAlign.Left) =>
        TextOn(parent.CreateChild(name), text, rect, size, align);

    /// <summary>A label of the text at a size, in reference pixels, on the object given.</summary>
    public static Label TextOn(GameObject obj, string text, RectF rect, float size, TextAlign align)
    {
        var label = obj.AddComponent<Label>();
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
        var button = CaptionedButton(parent.CreateChild(caption), caption, rect, QuietButton, rect.Height < 40 ? 16 : 24);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button on the object given, of a background colour, with its caption label on the same object and rectangle, centred, at a size in reference pixels.</summary>
    public static Button CaptionedButton(GameObject obj, string caption, RectF rect, Color background, float fontSize)
    {
        var button = obj.AddComponent<Button>();
        button.Rect = rect;
        button.Background = background;
        TextOn(obj, caption, rect, fontSize, TextAlign.Center);
        return button;
    }
}

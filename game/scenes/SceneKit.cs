using System.Numerics;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>Builds the common pieces of the scenes' screen interface in code.</summary>
public static class SceneKit
{
    /// <summary>Background of the game's buttons.</summary>
    public static readonly Color ButtonColor = new(0.2f, 0.32f, 0.55f);

    /// <summary>The colour of the scenes' cards and panels.</summary>
    public static readonly Color CardColor = new(0.12f, 0.14f, 0.19f);

    /// <summary>A card: a picture of the card colour at a rectangle of the reference layout, its corners rounded by a radius in reference pixels.</summary>
    public static Image Card(string name, RectF rect, int radius = 14)
    {
        var image = new GameObject(name).AddComponent<Image>();
        image.Rect = rect;
        image.Color = CardColor;
        image.Sprite = RoundedPanel.Sprite((int)rect.Width, (int)rect.Height, radius);
        return image;
    }

    /// <summary>A label at a rectangle of the reference layout.</summary>
    public static Label Label(string name, string text, RectF rect, float size = 24, TextAlign align = TextAlign.Left, GameObject? parent = null)
    {
        var obj = parent == null ? new GameObject(name) : parent.CreateChild(name);
        return DialogParts.TextOn(obj, text, rect, size, align);
    }

    /// <summary>A label in the world, centred on a point, its box in scene units.</summary>
    public static Label WorldLabel(string name, string text, Vector3 position, float size, Color color, Vector2 box, GameObject? parent = null)
    {
        var label = Label(name, text, default, size, TextAlign.Center, parent);
        label.WorldSpace = true;
        label.WorldSize = box;
        label.Color = color;
        label.Transform.Position = position;
        return label;
    }

    /// <summary>The scene's title across the top of the screen.</summary>
    public static Label Title(string text) =>
        Label("Title", text, new RectF(0, 24, Screen.ReferenceWidth, 56), 44, TextAlign.Center);

    /// <summary>A button with its caption label on the same object.</summary>
    public static Button Button(string name, string caption, RectF rect, Action? onClick = null)
    {
        var button = DialogParts.CaptionedButton(new GameObject(name), caption, rect, ButtonColor, 26);
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button that loads the scene at a build index.</summary>
    public static Button SceneButton(string caption, RectF rect, int buildIndex) =>
        Button(caption, caption, rect, () => SceneManager.LoadScene(buildIndex));

    /// <summary>The bottom-left navigation slot.</summary>
    public static readonly RectF BackSlot = new(24, 648, 240, 52);

    /// <summary>The bottom-right navigation slot.</summary>
    public static readonly RectF NextSlot = new(1016, 648, 240, 52);
}

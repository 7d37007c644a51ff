using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A picture on the screen interface; without a sprite, a plain rectangle of its colour.</summary>
public class Image : UiElement
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}

using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>Draws a sprite in the world, as a quad transformed by the object; without a sprite, a unit square.</summary>
public class SpriteRenderer : Behaviour
{
    /// <summary>The picture; null draws a plain 1×1 unit square.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;
}

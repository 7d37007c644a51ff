using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A piece of the screen interface: laid out in reference pixels, or placed in the world at its object.</summary>
public abstract class UiElement : Behaviour
{
    /// <summary>Where it sits on the screen, in reference pixels; ignored in world space.</summary>
    public RectF Rect { get; set; } = new(0, 0, 160, 30);

    /// <summary>When true the element is drawn in the world, centred on its object's position, sized by <see cref="WorldSize"/>.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Width and height in scene units when in world space.</summary>
    public Vector2 WorldSize { get; set; } = new(1, 0.5f);

    /// <summary>Whether the element is drawn and takes input now.</summary>
    public bool Visible => IsActiveAndEnabled && !GameObject.IsDestroyed;
}

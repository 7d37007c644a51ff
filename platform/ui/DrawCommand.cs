using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>
/// One thing to draw. World quads give corners P0..P3 (bottom left, bottom right, top right, top left of the
/// picture) projected onto x–y; screen commands give a rectangle in reference pixels. Text commands carry
/// their text and style as plain data.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Vector2 P0,
    Vector2 P1,
    Vector2 P2,
    Vector2 P3,
    RectF Rect,
    Color Color,
    Sprite? Sprite,
    TextStyle Text);

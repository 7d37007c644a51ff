using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>A filled four-cornered shape on the screen, corners in reference pixels in drawing order, and its colour.</summary>
public readonly record struct ScreenQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Color);

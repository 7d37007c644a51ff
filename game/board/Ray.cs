using System.Numerics;

namespace Fretline.Game.Board;

/// <summary>A ray in the world: an origin and a unit direction, in scene units.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

namespace Fretline.Platform.Physics2D;

/// <summary>The layers that 2D queries search unless told otherwise.</summary>
public static class RaycastLayers
{
    /// <summary>The layer that queries leave out unless told otherwise.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int Default = ~(1 << IgnoreRaycast);
}

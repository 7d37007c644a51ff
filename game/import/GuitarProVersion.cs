namespace Fretline.Game.Import;

/// <summary>The version of a binary tab file, as its first text names it ("v5.10" is 5 and 10).</summary>
internal readonly record struct GuitarProVersion(int Major, int Minor)
{
    /// <summary>Whether this is at least the given version.</summary>
    public bool AtLeast(int major, int minor) => Major > major || (Major == major && Minor >= minor);
}

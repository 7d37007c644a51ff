/*
 * Paints the icon for each line of the file browser and keeps it for reuse. FileBrowser calls For
 * with a line's kind; the matching property paints its sprite on first use, passing Sprite.Paint a
 * shader that gives the colour at one point, and returns the kept sprite afterwards. The shaders
 * share the icon's size.
 */
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Files;

/// <summary>The file browser's small pictures, painted once per run: a folder, a document and the way up.</summary>
internal static class FileBrowserIcons
{
    /// <summary>
    /// The shaders draw at fixed pixel positions, so changing the size does not scale the shapes.
    /// </summary>
    public const int Width = 40;
    public const int Height = 32;

    private static readonly Color FolderBack = new(0.86f, 0.62f, 0.22f);
    private static readonly Color FolderFront = new(0.98f, 0.76f, 0.33f);
    private static readonly Color Paper = new(0.82f, 0.87f, 0.95f);
    private static readonly Color Fold = new(0.6f, 0.67f, 0.78f);
    private static readonly Color Ink = new(0.45f, 0.52f, 0.66f);
    private static readonly Color Arrow = new(0.7f, 0.76f, 0.86f);

    private static Sprite? _folder;
    private static Sprite? _file;
    private static Sprite? _parent;

    public static Sprite Folder => _folder ??= Sprite.Paint("Folder icon", Width, Height, FolderShader, Width);

    public static Sprite File => _file ??= Sprite.Paint("File icon", Width, Height, FileShader, Width);

    public static Sprite Parent => _parent ??= Sprite.Paint("Parent icon", Width, Height, ParentShader, Width);

    public static Sprite For(FileBrowserEntryKind kind) => kind switch
    {
        FileBrowserEntryKind.Folder => Folder,
        FileBrowserEntryKind.File => File,
        _ => Parent,
    };

    // Coordinates in pixels of the icon, (0, 0) at the top left.
    private static Color FolderShader(float u, float v)
    {
        float x = u * Width, y = v * Height;
        if (InBox(x, y, 6, 12, 36, 28, 2.5f))
            return FolderFront;
        // The front is tested first and hides the back where they overlap. Down to y 9 only x
        // below 18 is filled, leaving a tab.
        if (InBox(x, y, 4, 6, 36, 26, 2.5f) && (y > 9 || x < 18))
            return FolderBack;
        return Color.Clear;
    }

    private static Color FileShader(float u, float v)
    {
        float x = u * Width, y = v * Height;
        const float left = 10, right = 30, top = 2, bottom = 30, corner = 8;
        if (x < left || x > right || y < top || y > bottom)
            return Color.Clear;
        // Distances from the top right corner, added: (28, 4) gives 4 and is cut away, (24, 8)
        // gives 12 and is fold.
        var fromCorner = (right - x) + (y - top);
        if (fromCorner < corner)
            return Color.Clear;
        if (x > right - corner && y < top + corner)
            return Fold;
        // Inks the pixel rows 15, 20 and 25.
        if (x > left + 4 && x < right - 4 && (int)y % 5 == 0 && y > 12 && y < 27)
            return Ink;
        return Paper;
    }

    private static Color ParentShader(float u, float v)
    {
        // The head widens from a point at y 4 to 10.8 each side of x 20 at y 16.
        float x = u * Width, y = v * Height;
        // An arrow pointing up, its head a triangle over a stem.
        var head = y >= 4 && y <= 16 && MathF.Abs(x - 20) <= (y - 4) * 0.9f;
        var stem = y > 15 && y <= 28 && MathF.Abs(x - 20) <= 3.5f;
        return head || stem ? Arrow : Color.Clear;
    }

    private static bool InBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        if (x < left || x > right || y < top || y > bottom)
            return false;
        // Distance past the box inset by the radius, 0 within it. Both exceed 0 only near a
        // corner: with radius 2.5, 2 and 2 give 8, over 6.25, so outside.
        var dx = MathF.Max(MathF.Max(left + radius - x, x - (right - radius)), 0);
        var dy = MathF.Max(MathF.Max(top + radius - y, y - (bottom - radius)), 0);
        return dx * dx + dy * dy <= radius * radius;
    }
}

namespace Fretline.Platform.Ui;

/// <summary>How a list of lines, a few of them in view, follows the keys and keeps its selection in view, and where its scroll thumb lies.</summary>
public static class ListKeys
{
    /// <summary>The line a key moves the selection to (not clamped): up, down, a page of <paramref name="rows"/> up or down, the first or the last; null for a key that does not move it.</summary>
    public static int? Target(Key key, int selected, int count, int rows) => key switch
    {
        Key.Up => selected - 1,
        Key.Down => selected + 1,
        Key.PageUp => selected - rows,
        Key.PageDown => selected + rows,
        Key.Home => 0,
        Key.End => count - 1,
        _ => null,
    };

    /// <summary>The first line in view after the line <paramref name="index"/> is brought into a view of <paramref name="rows"/> lines that began at <paramref name="top"/>.</summary>
    public static int TopShowing(int index, int top, int rows) =>
        index < top ? index : index >= top + rows ? index - rows + 1 : top;

    /// <summary>The first line in view after scrolling by <paramref name="lines"/>, kept within the list.</summary>
    public static int Scrolled(int top, int lines, int count, int rows) => Math.Clamp(top + lines, 0, Math.Max(0, count - rows));

    /// <summary>The lines a wheel movement scrolls by: three a notch, down for a wheel turned towards the player.</summary>
    public static int WheelLines(float notches) => -(int)MathF.Round(notches * 3);

    /// <summary>The scroll thumb in its track for a view of <paramref name="rows"/> of <paramref name="count"/> lines from <paramref name="top"/>; at least 24 pixels high.</summary>
    public static RectF Thumb(RectF track, int top, int count, int rows)
    {
        var height = MathF.Max(track.Height * rows / Math.Max(count, 1), 24);
        var y = count > rows ? track.Y + (track.Height - height) * top / (count - rows) : track.Y;
        return new RectF(track.X, y, track.Width, MathF.Min(height, track.Height));
    }
}

namespace Fretline.Platform.Ui;

/// <summary>Cuts text from outside (a file) to what its place on the screen can show, so a huge text never costs a frame its layout.</summary>
public static class TextFit
{
    /// <summary>The text cut to at most the given characters, the last of them "…" when it is longer.</summary>
    public static string Cut(string text, int chars)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length <= chars ? text : text[..Math.Max(0, chars - 1)] + "…";
    }
}

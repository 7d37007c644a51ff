namespace Fretline.Platform.Ui;

/// <summary>Draws a finished frame; the desktop shell provides one, headless runs have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the commands in order: world (farthest first), screen interface, immediate pass.</summary>
    void Render(DrawList list);
}

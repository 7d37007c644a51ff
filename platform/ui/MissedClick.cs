namespace Fretline.Platform.Ui;

/// <summary>A scripted click that found no control with its caption, and the frame it was made in (the first frame is 1).</summary>
public readonly record struct MissedClick(string Caption, int Frame);

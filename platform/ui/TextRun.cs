namespace Fretline.Platform.Ui;

/// <summary>A stretch of label text with one style; a null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, Scenes.Color? Color, bool Bold, bool Italic, float? Size);

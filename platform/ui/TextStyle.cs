namespace Fretline.Platform.Ui;

/// <summary>What a text draw command shows: the styled runs, the letter height (0: fit the box) and the alignment.</summary>
public readonly record struct TextStyle(IReadOnlyList<TextRun> Runs, float Size, TextAlign Align);

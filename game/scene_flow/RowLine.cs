namespace Fretline.Game.SceneFlow;

/// <summary>One line of a <see cref="RowList"/>: the texts of its columns (one of them is the line's caption, which a script's click names) and whether it can be chosen.</summary>
public readonly record struct RowLine(IReadOnlyList<string> Cells, bool Enabled = true);

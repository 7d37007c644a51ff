using Fretline.Game.Practice;

namespace Fretline.Game.Board;

/// <summary>A section of a song by its name as the score gives it (<c>sectionName</c>), and the measures it spans in playing order.</summary>
public readonly record struct LoopSection(string Name, LoopRange Measures);

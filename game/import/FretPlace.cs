namespace Fretline.Game.Import;

/// <summary>Where a note is played: its string (1 the highest) and fret.</summary>
public readonly record struct FretPlace(int String, int Fret);

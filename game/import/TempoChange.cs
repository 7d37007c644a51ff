namespace Fretline.Game.Import;

/// <summary>A new tempo, in quarter notes per minute, from a position in quarter notes after its bar's start.</summary>
public readonly record struct TempoChange(double Position, double Bpm);

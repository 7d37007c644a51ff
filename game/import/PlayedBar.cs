namespace Fretline.Game.Import;

/// <summary>A bar of the played-out song.</summary>
/// <param name="Index">The index of the written bar.</param>
/// <param name="Start">When it starts, in seconds from the start of the first bar.</param>
/// <param name="Seconds">How long it lasts, in seconds.</param>
/// <param name="Tempo">The tempo at its start, in quarter notes per minute.</param>
/// <param name="Numerator">Beats in the bar.</param>
/// <param name="Denominator">The note value of a beat: 4 for a quarter note.</param>
public readonly record struct PlayedBar(int Index, double Start, double Seconds, double Tempo, int Numerator, int Denominator);

namespace Fretline.Game.Import;

/// <summary>A struck note of a played-out track.</summary>
/// <param name="Onset">When it is struck, in seconds from the start of the first bar.</param>
/// <param name="String">The string, 1 for the highest.</param>
/// <param name="Fret">The fret as written.</param>
/// <param name="Midi">The MIDI note that sounds, with the tuning and the capo.</param>
/// <param name="Length">The length of its beat alone, in seconds.</param>
/// <param name="Sounding">How long it sounds with the notes tied to it, in seconds.</param>
/// <param name="Bar">The index of its bar in the played-out order.</param>
public readonly record struct PlayedNote(double Onset, int String, int Fret, int Midi, double Length, double Sounding, int Bar);

namespace Fretline.Tests.Support;

/// <summary>One line of a note list: onset and length in seconds, string (1 the highest), fret and sounding MIDI note.</summary>
public readonly record struct TabNote(double Onset, int String, int Fret, int Midi, double Length);

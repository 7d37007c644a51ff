using Fretline.Platform.Music;

namespace Fretline.Platform.Chords;

/// <summary>A note the score expects now: its pitch, the string it is played on (1 = high E to 6 = low E) and the fret (0 = open).</summary>
public readonly record struct DueNote(Pitch Pitch, int String, int Fret);

namespace Fretline.Tests.Support;

/// <summary>One string plucked: its number (1 = high E to 6 = low E), fret, when it is plucked and damped (seconds from the start of the take) and its level (1 is a firm pluck).</summary>
public readonly record struct PluckedNote(int String, int Fret, double Start, double End, double Gain);

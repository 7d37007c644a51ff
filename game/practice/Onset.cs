namespace Fretline.Game.Practice;

/// <summary>The start of a sound: when it was heard, in seconds of the caller's clock, and how many times the power below 1 kHz rose there over the 40 ms before (a strike of a string lifts it; a click heard over a ringing string barely does).</summary>
public readonly record struct Onset(double Seconds, float Rise);
